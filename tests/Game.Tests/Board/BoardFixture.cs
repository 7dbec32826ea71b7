/*
 * Gives each test its own headless host and puts the process-wide settings back afterwards. The
 * constructor starts the host, registers the content and loads the configuration last, so a test
 * can still replace it before calling Build. Tests compose a LevelConfig with the short helpers,
 * pass it to Build and read Errors for what was logged.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Boards;

/// <summary>A fresh headless host with the board's content registered and the shipped tuning record.</summary>
public abstract class BoardFixture : IDisposable
{
    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    protected BoardFixture()
    {
        Log.ConsoleEnabled = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Host = GameHost.CreateHeadless();
        GameSetup.Apply();
        Logs = new CapturingSink();
        BoardContent.Register();
        BoardServices.GameConfig = GameConfig.Load();
    }

    protected GameConfig Config => BoardServices.GameConfig;

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Shutdown(false);
        CultureInfo.CurrentCulture = _culture;
        GC.SuppressFinalize(this);
        LoggedErrors.VerifyTeardown();
    }

    /// <summary>
    /// No frame has run when this returns; tests that need one step Host themselves.
    /// </summary>
    protected static GameBoard Build(LevelConfig level)
    {
        var board = new GameObject("Board").AddComponent<GameBoard>();
        board.Init(level);
        return board;
    }

    protected static LevelConfig Level(int width, int height, params Vector2Int[] holes) =>
        new() { BoardSize = new Vector2Int(width, height), ObstaclePositions = holes.ToList() };

    protected static Vector2Int P(int x, int y) => new(x, y);

    protected static SeatConfig Seat(int x, int y, int seatId, int color) => new() { GridPos = P(x, y), SeatID = seatId, ColorIndex = color };

    /// <summary>
    /// Warnings count too, and the query is lazy, so each use sees what has been logged by then.
    /// </summary>
    protected IEnumerable<string> Errors => Logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Host.Step(dt);
    }
}
