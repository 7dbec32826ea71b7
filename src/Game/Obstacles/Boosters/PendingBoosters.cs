using System.Collections;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

// Stand-ins until the magnet and the propeller are built: each starts as a waiting booster does (its title in the top
// bar, the other buttons greyed, presses on the board handed to it), waits for a choice it never takes, and leaves by
// a second tap or the bar's cancel with nothing spent.

/// <summary>A booster that waits for a choice on the board; its kind says which remote values it takes.</summary>
public abstract class PendingBooster : Booster
{
    public override void Init(Sprite? boosterIcon, Canvas? canvas)
    {
        var remote = Level.RemoteDefaultConfig;
        bool magnet = Kind == BoosterKind.Magnet;
        unlockLevel = magnet ? remote.magnetUnlockLevel : remote.propellerUnlockLevel;
        cost = magnet ? remote.magnetBuyPrice : remote.propellerBuyPrice;
        instantApplied = false;
        base.Init(boosterIcon, canvas);
    }

    public override void SetCount()
    {
        var remote = Level.RemoteDefaultConfig;
        buyCount = Kind == BoosterKind.Magnet ? remote.magnetBuyAmount : remote.propellerBuyAmount;
    }

    /// <summary>The choice never comes: the routine runs until the booster is cancelled.</summary>
    public override IEnumerator MainCR()
    {
        while (true) yield return null;
    }
}

/// <summary>The magnet's button.</summary>
public sealed class Magnet : PendingBooster
{
    public override BoosterKind Kind => BoosterKind.Magnet;
}

/// <summary>The propeller's button.</summary>
public sealed class Propeller : PendingBooster
{
    public override BoosterKind Kind => BoosterKind.Propeller;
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
