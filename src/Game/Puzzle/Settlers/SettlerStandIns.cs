using Skelvane.Engine;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What a settler asks of parts that other parts of the game build out (the key's flight to its lock, the
/// crate's reaction to the magnet). Extension
/// methods: an instance method of the same name takes over as soon as it exists.
/// </summary>
public static class SettlerStandIns
{
    /// <summary>The key flies to its lock (comes with locks and keys).</summary>
    public static void SendKeyToTargetLock(this Key key) { }

    /// <summary>The crate shows what it hid (comes with crates).</summary>
    public static void RevealHidden(this Crate crate) { }
}
