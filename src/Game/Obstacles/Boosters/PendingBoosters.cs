using System.Collections;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

// Stand-ins until the magnet and the propeller are built: each starts as a waiting booster does (its title in the top
// bar, the other buttons greyed, presses on the board handed to it), waits for a choice it never takes, and leaves by
// a second tap or the bar's cancel with nothing spent.

/// <summary>The magnet's button (a stand-in that waits for a choice it never takes).</summary>
public sealed class Magnet : Booster
{
    public override BoosterKind Kind => BoosterKind.Magnet;

    public override void Init(Sprite? boosterIcon, Canvas? canvas)
    {
        var remote = Level.RemoteDefaultConfig;
        unlockLevel = remote.magnetUnlockLevel;
        cost = remote.magnetBuyPrice;
        instantApplied = false;
        base.Init(boosterIcon, canvas);
    }

    public override void SetCount() => buyCount = Level.RemoteDefaultConfig.magnetBuyAmount;

    public override IEnumerator MainCR() => PendingBoosters.WaitForever();
}

/// <summary>The propeller's button (a stand-in that waits for a choice it never takes).</summary>
public sealed class Propeller : Booster
{
    public override BoosterKind Kind => BoosterKind.Propeller;

    public override void Init(Sprite? boosterIcon, Canvas? canvas)
    {
        var remote = Level.RemoteDefaultConfig;
        unlockLevel = remote.propellerUnlockLevel;
        cost = remote.propellerBuyPrice;
        instantApplied = false;
        base.Init(boosterIcon, canvas);
    }

    public override void SetCount() => buyCount = Level.RemoteDefaultConfig.propellerBuyAmount;

    public override IEnumerator MainCR() => PendingBoosters.WaitForever();
}

internal static class PendingBoosters
{
    /// <summary>The choice never comes: the routine runs until the booster is cancelled.</summary>
    public static IEnumerator WaitForever()
    {
        while (true) yield return null;
    }
}

// Stand-in until the settings popup is built: the in-level settings button says it was pressed.
/// <summary>The in-level settings.</summary>
public static class InLevelSettings
{
    /// <summary>Opens the settings unless the level is won.</summary>
    public static void Show()
    {
        var level = Level.Instance;
        if (level.IsAlive() && level!.isLevelWin) return;
        Log.Info("[Settings] The in-level settings open here once they are built.");
    }
}
