namespace Skelvane.Game.Puzzle;

// What the running level asks of the board beyond building it. The win check, the keep-playing resets and
// the crowd set-up live with the closing of bricks (Board.Win.cs).
public sealed partial class Board : ILevelBoard
{
    /// <summary>Settlers left as a share of those the level started with, in percent (0 when it started with none).</summary>
    public float RemainingSettlerPercentage =>
        initialSettlerCount <= 0 ? 0f : settlers.Count / (float)initialSettlerCount * 100f;

    public bool AllElevatorsStoppedGiving
    {
        get
        {
            foreach (var e in elevators)
                if (e != null && !e.stoppedGiving) return false;
            return true;
        }
    }
}
