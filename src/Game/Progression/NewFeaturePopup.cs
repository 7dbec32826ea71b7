using Skelvane.Engine;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the unlock popups are built: the open flag the level-start banner waits on; nothing
// opens the popup yet, so it stays false.
public static class NewFeaturePopup
{
    private static readonly SceneStatic<bool> ActiveSlot = new("NewFeaturePopup.isActive");

    /// <summary>The feature-unlock popup is open.</summary>
    public static bool isActive { get => ActiveSlot.Value; set => ActiveSlot.Value = value; }
}
