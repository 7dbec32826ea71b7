using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>
/// The editor's scene as a run that begins in it opens it, headless in a 1280 × 800 window, with preferences in
/// memory, the shipped levels as resources and a throw-away overlay folder to save into; real pointer and key events.
/// </summary>
public abstract class EditorFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    protected readonly string Overlay;

    protected EditorFixture()
    {
        Log.ConsoleEnabled = false;
        Host = GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, Seed = 1 });
        GameSetup.Apply();
        Logs = new CapturingSink();
        Screen.Width = 1280;
        Screen.Height = 800;
        Overlay = Path.Combine(Path.GetTempPath(), "skelvane-editor-" + Guid.NewGuid().ToString("N"));
        Resources.OverlayRoot = Overlay;
        EditorBoot.Start();
        Assert.True(Host.StepUntil(() => EditorScript.Instance != null && E.cells.Count > 0, 30, Frame), "the editor did not open");
        Frames(2);
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Shutdown(false);
        try { Directory.Delete(Overlay, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        GC.SuppressFinalize(this);
        LoggedErrors.VerifyTeardown();
    }

    protected static EditorScript E => EditorScript.Instance ?? throw new InvalidOperationException("no editor");

    protected static Vector2Int P(int x, int y) => new(x, y);

    protected static EditorCell Cell(int x, int y) => E.CellAt(P(x, y)) ?? throw new InvalidOperationException($"no cell at {x}, {y}");

    protected void Frames(int n) => Host.StepFrames(n, Frame);

    /// <summary>The window point where the camera shows a world point.</summary>
    protected static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Over the top of a cell's tile.</summary>
    protected static Vector2 OverCell(int x, int y) => ScreenOf(Cell(x, y).Transform.Position);

    /// <summary>A left click (button 0) or right click (button 1) at a window point, a frame down and a frame up.</summary>
    protected void Click(Vector2 at, int button = 0)
    {
        Input.Virtual.PointerMove(at);
        Frames(1);
        Input.Virtual.Push(new InputEvent(button == 0 ? InputEventKind.PointerDown : InputEventKind.SecondaryDown, at));
        Frames(1);
        Input.Virtual.Push(new InputEvent(button == 0 ? InputEventKind.PointerUp : InputEventKind.SecondaryUp, at));
        Frames(1);
    }

    /// <summary>A left-button drag: down at one point, moved there in <paramref name="steps"/> frames, up.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 1)
    {
        Input.Virtual.PointerMove(from);
        Frames(1);
        Input.Virtual.PointerDown(from);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Input.Virtual.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        Input.Virtual.PointerUp(to);
        Frames(1);
    }

    /// <summary>The window point in the middle of an interface element.</summary>
    protected static Vector2 Centre(Component c)
    {
        var corners = c.Rect()!.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    protected void Press(KeyCode key)
    {
        Input.Virtual.KeyDown(key);
        Frames(1);
        Input.Virtual.KeyUp(key);
        Frames(1);
    }

    protected void Type(string text)
    {
        Input.Virtual.Type(text);
        Frames(1);
    }

    protected void Mode(EditorMode mode)
    {
        E.Mode!.Value = (int)mode;
        Frames(1);
    }

    /// <summary>The typed level's file laid out on the board, as its Load button does.</summary>
    protected void Open(int id)
    {
        E.Level!.Text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(E.loader!.LoadLevel(), $"level {id} did not load");
        Frames(2);
    }

    protected static string SavedPath(int id) => Resources.WritablePath(LevelFile.PathOf(id), ".json")!;

    protected static EditorBrick BrickAt(int x, int y) => E.Bricks.Single(b => b.gridPos == P(x, y));

    protected static EditorSettler SettlerAt(int x, int y) => E.Settlers.Single(s => s.gridPos == P(x, y));

    /// <summary>An empty board of the given size.</summary>
    protected void Board(int columns, int rows)
    {
        E.GridSizeX!.Text = columns.ToString(System.Globalization.CultureInfo.InvariantCulture);
        E.GridSizeY!.Text = rows.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Frames(2);
    }
}
