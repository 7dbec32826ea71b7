using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;
using Skelvane.Game.Tests.Foundation;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>
/// The real game scene with its booster bar; buttons are pressed with the pointer where the window shows them, and
/// the analytics and sounds are recorded. Every booster is unlocked below level 1 unless a test says otherwise, so
/// the buttons wait for the first move.
/// </summary>
public abstract class BoosterFixture : PlayFixture
{
    protected readonly CapturingAnalyticsSink Analytics;
    protected readonly RecordingAudio Played = new();

    protected BoosterFixture()
    {
        Remote.timeFreezeUnlockLevel = 0;
        Remote.propellerUnlockLevel = 0;
        Remote.magnetUnlockLevel = 0;
        Remote.timeFreezeDuration = 10;
        Audio.Backend = Played;
        Analytics = new CapturingAnalyticsSink();
        if (!Orvasti.CoreExists) Orvasti.Init(false, false);
    }

    public override void Dispose()
    {
        Audio.Backend = null;
        Analytics.Dispose();
        base.Dispose();
    }

    /// <summary>A 6 × 6 board with one three-seat brick of colour 1 in the corner and a settler of its colour far off.</summary>
    protected static LevelConfig Base(int duration = 120)
    {
        var record = Board(6, 6, duration);
        record.Seats.Add(Seat(0, 0, 3, 1));
        record.Settlers.Add(Man(5, 5, 1));
        return record;
    }

    protected static SettlerConfig Bomber(int x, int y, int color, int seconds, int? ice = null) =>
        new() { GridPos = P(x, y), ColorIndex = color, BombTimer = seconds, IceCount = ice };

    /// <summary>The time freeze unlocks on level 1, the level played.</summary>
    protected void FreezeUnlocksHere()
    {
        Remote.timeFreezeUnlockLevel = 1;
        // the bar is under test here, not the unlock popup (which has tests of its own)
        GameFlowConfig.UnlockPopups = new Tests.Puzzle.RecordingPopups();
        // the flow keeps unlock levels out of its loop, and this flow's only level is level 1
        LoggedErrors.Expect("names no playable level; looping the base order");
    }

    protected static void SetCount(string booster, int count) => Prefs.SetInt(booster, count);

    protected static BoosterController Bar => BoosterController.Instance!;

    protected static Booster Button(BoosterKind kind) => Bar.BoosterOfKind(kind)!;

    protected static TimeFreeze Freeze => (TimeFreeze)Button(BoosterKind.TimeFreeze);

    protected static Booster Magnet => Button(BoosterKind.Magnet);

    protected static Level TheLevel => Level.Instance!;

    /// <summary>A press and release with the pointer on the middle of an element as the window shows it.</summary>
    protected void Tap(Component element) => Skelvane.Bot.BotSession.Press(element.Transform, () => Host.Step(Frame));

    /// <summary>Plays the record and makes the first pick; the buttons have faded in.</summary>
    protected Level Started(LevelConfig record)
    {
        var level = Play(record);
        FirstPick();
        Frames(20);
        return level;
    }

    /// <summary>The player's first pick: the brick in the corner, held for a frame and let go.</summary>
    protected void FirstPick()
    {
        var hand = InputManager.Current!;
        hand.selectedBrick = BrickAt(0, 0);
        TheLevel.OnFirstMoveMade();
        Frames(2);
        hand.selectedBrick = null;
    }

    protected int SoundCount(SoundType type) => Played.Played.Count(p => p.clip == "Sfx/" + type);

    protected IEnumerable<OrvastiAnalyticsRecord> Events(string name) =>
        Analytics.Records.Where(r => r.Kind == OrvastiAnalyticsKind.Event && r.Name == name);

    protected IEnumerable<OrvastiAnalyticsRecord> Transactions(string source) =>
        Analytics.Records.Where(r => r.Kind == OrvastiAnalyticsKind.Transaction && r.Source == source);

    /// <summary>The count the button's badge shows, or null when it shows none.</summary>
    protected static string? Badge(Booster b) => b.countBG!.Enabled ? b.countText!.Text : null;
}
