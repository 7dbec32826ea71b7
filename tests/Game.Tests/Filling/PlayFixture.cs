using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Filling;

/// <summary>
/// The real game scene over throw-away level files: the level, its board, the camera and the physics as the
/// game runs them, with preferences in memory.
/// </summary>
public abstract class PlayFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    protected readonly string Root;
    protected readonly RemoteDefaultConfig Remote;
    protected readonly GameFlowConfig Flow;

    protected PlayFixture()
    {
        Host = GameHost.CreateHeadless();
        GameSetup.Apply();
        Log.ConsoleEnabled = false;
        Logs = new CapturingSink();
        // the shipped tuning record (brick templates, colours), read before the resources move to the test's folder
        GameBoot.Config = GameConfig.Load();
        GameBoot.UIConfig = Skelvane.Game.Frontend.UıConfig.Load();
        Root = Path.Combine(Path.GetTempPath(), "skelvane-fill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, LevelFile.Folder));
        Resources.Root = Root;
        Remote = new RemoteDefaultConfig { loopStartingLevel = 1, timeFreezeUnlockLevel = 1001, propellerUnlockLevel = 1002, magnetUnlockLevel = 1003 };
        RemoteDefaultConfig.Shared = Remote;
        Flow = GameFlowConfig.CreateDefault();
        Flow.RemoteDefaultConfig = Remote;
        GameBoot.Flow = Flow;
        GameBoot.RegisterScenes();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Shutdown(false);
        try { Directory.Delete(Root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
        LoggedErrors.VerifyTeardown();
    }

    /// <summary>Whether opening a level taps the start banner away, as the tests of play need.</summary>
    protected bool EndBannerOnOpen { get; set; } = true;

    protected static Vector2Int P(int x, int y) => new(x, y);

    protected static LevelConfig Board(int width, int height, int duration = 60) =>
        new() { BoardSize = new Vector2Int(width, height), LevelDuration = duration };

    protected static SeatConfig Seat(int x, int y, int seatId, int color, int inner = -1) =>
        new() { GridPos = P(x, y), SeatID = seatId, ColorIndex = color, InnerBrickColorIndex = inner };

    protected static SettlerConfig Man(int x, int y, int color) => new() { GridPos = P(x, y), ColorIndex = color };

    /// <summary>
    /// A board with <paramref name="count"/> settlers of colour 9 on row 1, each over the single brick of colour 9
    /// that takes it (row 0): settlers that carry something (<paramref name="carry"/> gives settler i its load),
    /// collected one by one with <see cref="CollectCarrier"/>.
    /// </summary>
    protected static LevelConfig WithCarriers(int width, int height, int count, Action<int, SettlerConfig>? carry = null)
    {
        var record = Board(width, height);
        for (int i = 0; i < count; i++)
        {
            record.Seats.Add(Seat(i, 0, 0, 9));
            var settler = Man(i, 1, 9);
            carry?.Invoke(i, settler);
            record.Settlers.Add(settler);
        }
        return record;
    }

    /// <summary>Carrier <paramref name="i"/> of <see cref="WithCarriers"/> is taken by its brick.</summary>
    protected static void CollectCarrier(int i) => Assert.True(BrickAt(i, 0).GetNearestEmptyPlace(SettlerAt(i, 1), false));

    /// <summary>Ships the record as level 1 and opens the game scene into it.</summary>
    protected Level Play(LevelConfig record)
    {
        File.WriteAllText(Path.Combine(Root, LevelFile.PathOf(1) + ".json"), LevelFile.Write(record));
        Remote.allLevelOrder = new JsonIntList { List = [1] }.ToJson();
        return OpenGameScene();
    }

    private Level OpenGameScene()
    {
        Remote.allLoopLevelOrder = Remote.allLevelOrder;
        Flow.SetFlow();
        SceneTransition.LoadingScene = SceneToLoad.Game;
        SceneManager.LoadScene(GameBoot.GameSceneName);
        Host.Step(Frame);
        Host.Step(Frame);
        Host.Step(Frame);
        if (EndBannerOnOpen) Skelvane.Bot.BotSession.EndStartBanner(() => Host.Step(Frame));
        return Level.Instance ?? throw new InvalidOperationException("no level after the load");
    }

    /// <summary>
    /// Opens the game scene on a record built in code, as it is: with no level file behind it the level plays it as
    /// its placeholder, past the checks a level file meets at load (which refuse a level without bricks).
    /// </summary>
    protected Level PlayAsBuilt(LevelConfig record)
    {
        Action<GameScene.Context> part = ctx => ctx.Level.emptyFlowRecord = record;
        GameScene.AddPart(part);
        try
        {
            Remote.allLevelOrder = new JsonIntList { List = [] }.ToJson();
            // the record is played as the placeholder of an empty level flow, which the flow reports
            LoggedErrors.Expect("\"all_level_order\" {\"List\":[]} names no level that is shipped");
            LoggedErrors.Expect("\"all_loop_level_order\" {\"List\":[]} names no playable level");
            LoggedErrors.Expect("[GameFlowConfig] No level to play: the level flow is empty.");
            return OpenGameScene();
        }
        finally
        {
            GameScene.RemovePart(part);
        }
    }

    /// <summary>Plays a level file as the game ships it.</summary>
    protected Level PlayShipped(int id)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Resources", LevelFile.PathOf(id) + ".json");
        var record = LevelFile.Read(File.ReadAllText(file), LevelFile.NameOf(id)) ?? throw new InvalidOperationException("unreadable " + file);
        return Play(record);
    }

    /// <summary>The player keeps playing after a fail: the result screen goes (its locks with it) and the level goes on.</summary>
    protected void KeepPlaying(Level level, Reason reason)
    {
        var screen = Skelvane.Game.Progression.ResultPopup.Current;
        if (screen != null) EngineObject.Destroy(screen.GameObject);
        Frames(1);
        level.Continue(reason);
    }

    protected static GameBoard TheBoard => (GameBoard)Level.Instance!.board;

    protected static Brick BrickAt(int x, int y) => TheBoard.cells[P(x, y)].AssignedBrick!;

    protected static Settler SettlerAt(int x, int y) => TheBoard.cells[P(x, y)].PlacedSettler!;

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Frame);
    }

    protected void RunFor(float seconds) => Host.RunFor(seconds);

    protected bool Until(Func<bool> condition, float seconds = 5f) => Host.StepUntil(condition, (int)(seconds / Frame) + 1, Frame);
}
