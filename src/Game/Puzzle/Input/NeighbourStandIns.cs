namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the hand asks of pieces that other parts of the game build out: the shrink effect. An extension method, so
/// an instance method of the same name on the piece takes over as soon as it exists; until then it does the least
/// that keeps the board playable.
/// </summary>
public static class NeighbourStandIns
{
    /// <summary>The shrink pre-booster's effect; this stand-in finishes at once.</summary>
    public static void StartShrink(this ShrinkHandler handler, Action? onComplete) => onComplete?.Invoke();
}
