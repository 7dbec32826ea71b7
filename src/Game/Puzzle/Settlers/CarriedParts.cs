using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

// What a settler may carry besides its key: each part sits on the settler's own object, always exists and is
// "empty" by its own data. These hold the data and the calls the settler makes; the obstacles that use them
// (crates and hammers, ropes and scissors, frozen settlers, bombs) bring the rest of their behaviour.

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

/// <summary>Ice around a settler: while its count is above 0 no brick takes the settler.</summary>
public sealed class FrozenSettler : Behaviour
{
    public int count;

    public void Init(int iceCount) => count = iceCount;

    /// <summary>One hit on the ice (another settler was collected); the last hit breaks it.</summary>
    public void DamageIce()
    {
        if (count <= 0) return;
        count--;
        if (count <= 0) BreakIce();
    }

    /// <summary>The ice is gone at once (the magnet's pull).</summary>
    public void BreakIce() => count = 0;
}

/// <summary>A bomb carried by a settler: it ticks down while the player plays; a timer of 0 or less means none.</summary>
public sealed class Bomb : Behaviour
{
    public int timer;
    public float timeLeft;
    public bool inElevator;

    /// <summary>The countdown is running.</summary>
    public bool IsTicking { get; private set; }

    public bool HasBomb => timer > 0;

    public void SetBomb(int seconds, bool waitsInElevator)
    {
        timer = seconds;
        timeLeft = seconds;
        inElevator = waitsInElevator;
    }

    /// <summary>The settler went into a brick with it: it will not go off.</summary>
    public void Defuse()
    {
        IsTicking = false;
        timer = 0;
    }
}
