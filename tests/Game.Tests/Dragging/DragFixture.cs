using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Dragging;

/// <summary>
/// The game scene as the desktop runs it (camera, board, level, input manager), headless, on a level record of
/// the test's own; the pointer is driven through <see cref="Input.Virtual"/> at the screen points of board cells.
/// </summary>
public abstract class DragFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    protected readonly SoundRecorder Played = new();
    private readonly string _root;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private Action<GameScene.Context>? _part;

    protected DragFixture()
    {
        Log.ConsoleEnabled = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Host = GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, Seed = 7 });
        GameSetup.Apply();
        Logs = new CapturingSink();
        Audio.Backend = Played;
        GameBoot.Config = GameConfig.Load();
        GameBoot.UIConfig = Skelvane.Game.Frontend.UıConfig.Load();
        // an empty resource folder: the flow holds no level, so the level plays the record the test gives
        _root = Path.Combine(Path.GetTempPath(), "skelvane-drag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        Resources.Root = _root;
        RemoteDefaultConfig.Shared = new RemoteDefaultConfig();
        var flow = GameFlowConfig.CreateDefault();
        flow.RemoteDefaultConfig = RemoteDefaultConfig.Shared;
        GameBoot.Flow = flow;
        GameBoot.RegisterScenes();
    }

    public virtual void Dispose()
    {
        if (_part != null) GameScene.RemovePart(_part);
        Logs.Dispose();
        Host.Shutdown(false);
        CultureInfo.CurrentCulture = _culture;
        try { Directory.Delete(_root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
        LoggedErrors.VerifyTeardown();
    }

    protected Level Level => Level.Instance!;
    protected GameBoard Board => (GameBoard)Level.board;
    protected InputManager Hand => (InputManager)Level.InputManager;
    protected GameConfig Config => BoardServices.GameConfig;

    /// <summary>Opens the game scene on <paramref name="record"/> and runs until the level has started and settled.</summary>
    protected void Open(LevelConfig record)
    {
        _part = ctx => ctx.Level.emptyFlowRecord = record;
        GameScene.AddPart(_part);
        // the record is played as the placeholder of an empty level flow, which the flow reports
        LoggedErrors.Expect("[GameFlowConfig] No level to play: the level flow is empty.");
        SceneTransition.LoadingScene = SceneToLoad.Game;
        SceneManager.LoadScene(GameBoot.GameSceneName);
        Assert.True(Host.StepUntil(() => Level.Instance != null && Level.IsLevelStarted, 60), "the level did not start");
        Skelvane.Bot.BotSession.EndStartBanner(() => Host.Step(1f / 60f)); // a tap of three frames
        Frames(9); // twelve frames in all: the settlers' push triggers wake after 0.1 s
    }

    protected static LevelConfig Record(int width, int height, params Vector2Int[] holes) =>
        new() { BoardSize = new Vector2Int(width, height), LevelDuration = 300, ObstaclePositions = holes.ToList() };

    protected static Vector2Int P(int x, int y) => new(x, y);

    protected static SeatConfig Seat(int x, int y, int seatId, int color, int rotation = 0) =>
        new() { GridPos = P(x, y), SeatID = seatId, ColorIndex = color, Rotation = rotation };

    protected static SettlerConfig Man(int x, int y, int color) => new() { GridPos = P(x, y), ColorIndex = color };

    protected Cell CellAt(int x, int y) => Board.cells[P(x, y)];

    protected Brick BrickAt(int x, int y) => Board.bricks.Single(b => b.assignedCell == CellAt(x, y));

    protected static string LayerOf(GameObject go) => Layers.LayerToName(go.Layer);

    protected static string LayerOf(Component c) => LayerOf(c.GameObject);

    /// <summary>Errors logged by the hand and the pieces (the flow's complaint that it holds no level is expected here).</summary>
    protected IEnumerable<string> Errors => Logs.Entries.Where(e => e.Level >= LogLevel.Error && !e.Message.StartsWith("[GameFlowConfig]")).Select(e => e.Message);

    protected int Count(SoundType type) => Played.Names.Count(n => n == "Sfx/" + type);

    /// <summary>The screen point of a world point.</summary>
    protected static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point of a cell's centre at the height of a brick on it.</summary>
    protected Vector2 ScreenOf(int x, int y) => Screen(CellAt(x, y).Transform.Position + Vector3.UnitY * Config.BrickCellOffset);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Frame);
    }

    protected void Press(Vector2 at)
    {
        Input.Virtual.PointerDown(at);
        Host.Step(Frame);
    }

    protected void MoveTo(Vector2 at, int frames = 1)
    {
        Input.Virtual.PointerMove(at);
        Frames(frames);
    }

    protected void Lift()
    {
        Input.Virtual.PointerUp();
        Host.Step(Frame);
    }

    /// <summary>Picks the brick at cell <paramref name="from"/>, drags it in steps to cell <paramref name="to"/>, holds a moment and lets go.</summary>
    protected void Drag(Vector2Int from, Vector2Int to, int steps = 10, bool release = true)
    {
        var a = ScreenOf(from.X, from.Y);
        var b = ScreenOf(to.X, to.Y);
        Press(a);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(a, b, i / (float)steps));
        Frames(20);
        if (!release) return;
        Lift();
        Frames(30);
    }
}

/// <summary>Remembers the names of the clips played.</summary>
public sealed class SoundRecorder : IAudioBackend
{
    public readonly List<string> Names = [];

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Names.Add(clip.Name);
}
