using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the board's reaction to a collected settler asks of obstacles that other parts of the game build out. An
/// extension method, so an instance method of the same name on the obstacle takes over as soon as it exists.
/// </summary>
public static class ClosingStandIns
{
    /// <summary>The arm loses a segment per collected settler (comes with barricades).</summary>
    public static void Shorten(this Barricade barricade) { }
}
