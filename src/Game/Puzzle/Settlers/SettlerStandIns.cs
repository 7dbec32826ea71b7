using Skelvane.Engine;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What a settler asks of parts that other parts of the game build out (the board's handling of a collected
/// settler, the key's flight to its lock, the elevator's and the crate's reactions to the magnet). Extension
/// methods: an instance method of the same name takes over as soon as it exists.
/// </summary>
public static class SettlerStandIns
{
    /// <summary>The board lets a collected settler go and tells the others (the win check comes with closing).</summary>
    public static void OnSettlerCollected(this Board board, Settler settler)
    {
        if (!board.settlers.Remove(settler)) return;
        foreach (var s in board.settlers)
            if (s.IsAlive()) s.OnOtherSettlerCollected();
    }

    /// <summary>The key flies to its lock (comes with locks and keys).</summary>
    public static void SendKeyToTargetLock(this Key key) { }

    /// <summary>The elevator loses a queued settler to a booster (comes with elevators).</summary>
    public static void SettlerPulled(this Elevator elevator, Settler settler) { }

    /// <summary>The crate shows what it hid (comes with crates).</summary>
    public static void RevealHidden(this Crate crate) { }
}
