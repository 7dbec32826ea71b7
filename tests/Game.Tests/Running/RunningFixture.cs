using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using CountdownTimer = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Tests.Running;

/// <summary>A board with no cells: it records what the level asks of it.</summary>
public sealed class FakeBoard : Behaviour, ILevelBoard
{
    /// <summary>The fault the board meets in a record, if any: <see cref="Init"/> throws it, as a board that cannot build the record does.</summary>
    public Func<LevelConfig, string?>? Fault;

    public readonly List<string> Calls = [];
    public LevelConfig? Built;
    public bool ElevatorsStopped = true;
    public bool WinOnCheck;
    public float Remaining = 42.125f;

    public void Init(LevelConfig config)
    {
        Built = config;
        Calls.Add(nameof(Init));
        if (Fault?.Invoke(config) is { } fault) throw new InvalidOperationException(fault);
    }

    public void CheckWin()
    {
        Calls.Add(nameof(CheckWin));
        if (!WinOnCheck) return;
        Level.Instance!.isLevelWin = true;
        ResultPopup.Show(Reason.Win);
    }

    public float RemainingSettlerPercentage => Remaining;
    public bool AllElevatorsStoppedGiving => ElevatorsStopped;
    public void ResetBombs() => Calls.Add(nameof(ResetBombs));
    public void ResetDynamites() => Calls.Add(nameof(ResetDynamites));
    public void HandleSimultaneousDynamiteExplosions() => Calls.Add(nameof(HandleSimultaneousDynamiteExplosions));
    public void SetUpCrowdLevel() => Calls.Add(nameof(SetUpCrowdLevel));
}

/// <summary>An ad service whose answers the test sets.</summary>
public sealed class FakeAds : IGameAds
{
    public bool RewardedAvailable;
    public bool InterstitialReady;
    public bool Throw;
    public bool InterstitialActive { get; set; }
    public AdsStatus RewardedStatus { get; set; }
    public string EventTypeString { get; set; } = "";
    public readonly List<string> Shown = [];

    public bool ShowInterstitials(InterstitialSource source)
    {
        if (Throw) throw new InvalidOperationException("ad service down");
        if (InterstitialReady) Shown.Add("interstitial:" + source);
        return InterstitialReady;
    }

    public bool ShowRewardedAd(RewardedCategory category, RewardedSource source, string item)
    {
        if (Throw) throw new InvalidOperationException("ad service down");
        if (!RewardedAvailable) return false;
        Shown.Add("rewarded:" + item);
        RewardedStatus = AdsStatus.started;
        return true;
    }

    public void ResetStatus() => RewardedStatus = AdsStatus.none;
}

/// <summary>
/// A headless host with a throw-away resource folder of level files, a flow over them, and the game scene
/// registered with a fake board. Preferences live in memory.
/// </summary>
public abstract class RunningFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    protected readonly CapturingAnalyticsSink Analytics;
    protected readonly string Root;
    protected readonly RemoteDefaultConfig Remote;
    protected readonly GameFlowConfig Flow;
    protected FakeBoard? Board;

    /// <summary>Given to every fake board the scene builds.</summary>
    protected Func<LevelConfig, string?>? BoardFault;
    private readonly Action<GameScene.Context> _boardPart;

    protected RunningFixture()
    {
        Host = GameHost.CreateHeadless();
        GameSetup.Apply();
        Log.ConsoleEnabled = false;
        Logs = new CapturingSink();
        Analytics = new CapturingAnalyticsSink();
        Root = Path.Combine(Path.GetTempPath(), "skelvane-running-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, LevelFile.Folder));
        Resources.Root = Root;
        Remote = new RemoteDefaultConfig { loopStartingLevel = 1, timeFreezeUnlockLevel = 1001, propellerUnlockLevel = 1002, magnetUnlockLevel = 1003 };
        RemoteDefaultConfig.Shared = Remote;
        GameBoot.Config = new GameConfig();
        GameBoot.UIConfig = UıConfig.CreateDefault();
        Flow = GameFlowConfig.CreateDefault();
        Flow.RemoteDefaultConfig = Remote;
        GameBoot.Flow = Flow;
        _boardPart = ctx =>
        {
            Board = ctx.BoardRoot.GameObject.AddComponent<FakeBoard>();
            Board.Fault = BoardFault;
        };
        GameScene.AddPart(_boardPart);
        GameBoot.RegisterScenes();
        Orvasti.Init(false, false); // analytics are sent only while the publisher SDK runs
    }

    public virtual void Dispose()
    {
        GameScene.RemovePart(_boardPart);
        Analytics.Dispose();
        Logs.Dispose();
        Host.Shutdown(false);
        try { Directory.Delete(Root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
        LoggedErrors.VerifyTeardown();
    }

    /// <summary>A 3 × 3 level with one brick and one settler of its colour: the least a level file needs to be played.</summary>
    protected void WriteLevel(int id, int duration = 90) => WriteResource(LevelFile.PathOf(id), MinimalLevel(3, 3, duration));

    public static string MinimalLevel(int width, int height, int duration) =>
        $"{{\"BoardSize\":{{\"x\":{width},\"y\":{height}}},\"LevelDuration\":{duration}," +
        "\"Seats\":[{\"GridPos\":{\"x\":0,\"y\":0},\"ColorIndex\":0}],\"Settlers\":[{\"GridPos\":{\"x\":2,\"y\":2},\"ColorIndex\":0}]}";

    protected void WriteResource(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>This base order, with a 90-second level file for each id that has none yet.</summary>
    protected void Levels(params int[] ids)
    {
        foreach (var id in ids)
            if (!LevelFile.Exists(id)) WriteLevel(id);
        Remote.allLevelOrder = new JsonIntList { List = ids.ToList() }.ToJson();
        Remote.allLoopLevelOrder = Remote.allLevelOrder;
        Flow.SetFlow();
    }

    /// <summary>Loads the game scene into a view and runs the frames until the level has started.</summary>
    protected Level Open(SceneToLoad view = SceneToLoad.Game)
    {
        SceneTransition.LoadingScene = view;
        SceneManager.LoadScene(GameBoot.GameSceneName);
        Host.Step(Frame); // the load completes at the end of this frame
        Host.Step(Frame); // starts
        if (view == SceneToLoad.Game && EndBannerOnOpen) Skelvane.Bot.BotSession.EndStartBanner(() => Host.Step(Frame));
        return Level.Instance ?? throw new InvalidOperationException("no level after the load");
    }

    /// <summary>Runs frames until no transition runs any more.</summary>
    protected void FinishTransitions(int maxFrames = 600)
    {
        Assert.True(Host.StepUntil(() => SceneTransition.RunningCount == 0, maxFrames), "a transition did not end");
        Host.Step(Frame);
    }

    /// <summary>Whether opening the level view taps the start banner away, as the tests of play need.</summary>
    protected bool EndBannerOnOpen { get; set; } = true;

    protected Level Level => Level.Instance!;
    protected CountdownTimer Countdown => Level.LevelTimer!;
}
