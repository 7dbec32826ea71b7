using System.Runtime.InteropServices;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>What the device says about itself (the contact mail's fingerprint carries it).</summary>
public static class DeviceInfo
{
    private const string UniqueIdKey = "device-unique-id";

    /// <summary>A per-install identifier (the desktop has no vendor id; one is made once and kept).</summary>
    public static string UniqueIdentifier
    {
        get
        {
            var id = Prefs.GetString(UniqueIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("D");
            Prefs.SetString(UniqueIdKey, id);
            return id;
        }
    }

    public static string DeviceName => Environment.MachineName;

    public static string DeviceModel => RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture;
}
