using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

// Seats counted without a settler (the pre-boosters), and the closing they may start.
public sealed partial class Brick
{
    /// <summary>Counts one outer seat as taken; the counter follows, and a full brick starts closing.</summary>
    public void FillOneCapacity()
    {
        filledBrickCapacity++;
        RefreshCounterText();
        CloseIfFull(null);
    }

    /// <summary>Counts one inner seat as taken; as <see cref="FillOneCapacity"/>.</summary>
    public void FillInnerCapacityOne()
    {
        filledInnerBrickCapacity++;
        RefreshCounterText();
        CloseIfFull(null);
    }

    /// <summary>Replaces the counts (the inner capacity becomes the capacity, inner part or not); the counter stays.</summary>
    public void ChangeBrickCapacity(int capacity, int filledCapacity, int filledInnerCapacity)
    {
        brickCapacity = capacity;
        filledBrickCapacity = filledCapacity;
        innerBrickCapacity = capacity;
        filledInnerBrickCapacity = filledInnerCapacity;
        CloseIfFull(null);
    }

    /// <summary>The counter shows the empty inner seats while there is an inner part, else the empty outer seats.</summary>
    public void RefreshCounterText()
    {
        if (!_counter.Exists()) return;
        _counter!.SetText(HasInnerBrick ? EmptyInnerBrickPlaceCount : EmptyBrickPlaceCount);
    }

    /// <summary>A full inner part, or no empty outer seat, closes the cap.</summary>
    private void CloseIfFull(Settler? settler)
    {
        bool innerFull = HasInnerBrick && EmptyInnerBrickPlaceCount <= 0;
        if (!innerFull && EmptyBrickPlaceCount > 0) return;
        OnFull(settler, innerFull);
    }

    /// <summary>Starts the cap's closing for the part that is full (the closing of bricks implements it).</summary>
    partial void OnFull(Settler? settler, bool inner);
}
