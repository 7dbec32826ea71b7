using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

// What a settler may carry besides its key, its bomb and its ice: each part sits on the settler's own object,
// always exists and is "empty" by its own data. These hold the data and the calls the settler makes; the
// obstacles that use them (crates and hammers, ropes and scissors) bring the rest of their behaviour.

/// <summary>A hammer for the crate of its colour; a colour below 0 means none.</summary>
public sealed class Hammer : Behaviour
{
    public int color = -1;

    public bool HasHammer => color >= 0;

    public void Init(int hammerID) => color = hammerID;

    /// <summary>Sent when the settler is collected; the flight to the crate comes with crates and hammers.</summary>
    public void HitCrate()
    {
    }
}

/// <summary>Scissors for the rope of their colour; a colour below 0 means none.</summary>
public sealed class ScissorsController : Behaviour
{
    public int color = -1;

    public bool HasScissors => color >= 0;

    public void Init(int scissorsColorId) => color = scissorsColorId;

    /// <summary>Sent when the settler is collected; the cut comes with ropes and poles.</summary>
    public void SendScissorsToTargetRope()
    {
    }
}
