using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skelvane.Bot;
using Skelvane.Desktop;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using Board = Skelvane.Game.Puzzle.Board;
using EMesh = Skelvane.Engine.Mesh;

namespace Skelvane.Benchmarks;

/// <summary>
/// Drawn frames in a real window ("--window", under xvfb-run): the level's board on its own, the level in the
/// whole game with its interface, and a large generated board, each drawn for a few hundred frames with the frame
/// cap off after a warm-up; a frame is timed whole, from one frame's start to the next (game step, drawing and
/// the swap in EndDrawing). Then the floor: a bare loop drawing the game picture's meshes merged into one mesh in
/// world space with the same shader, the least this renderer needs for the same picture. Last, the first drawn
/// frame over a few starts of the game's own process.
/// </summary>
public static class WindowBenchmark
{
    public const int Width = 540, Height = 960;

    public static void Run(int id, int frames, int? msaa, int starts, bool models = false)
    {
        using (var session = new BotSession())
        {
            Open(msaa);
            var frame = new FrameRenderer();
            frame.Load(Application.DataPath);
            try
            {
                Console.WriteLine($"Drawn frames at {Width} x {Height}, renderer {GameWindow.RendererName}, MSAA {(GameWindow.Samples > 0 ? $"{GameWindow.Samples}x" : "off")}, frame cap off");
                if (session.ShowMenu(id)) Print("main menu", Measure(frames, session.Host, frame));
                var game = session.Open(id, replay: false);
                var full = Measure(frames, session.Host, frame);
                Print($"level {id}, whole game", full);
                if (models) Models(Camera.Main!);
                var floor = Floor(frames, frame);
                Print("floor: one merged mesh", floor);
                Console.WriteLine(FormattableString.Invariant($"  ratio of the whole game to the floor: median {full.Median / floor.Median:0.00}, p95 {full.P95 / floor.P95:0.00}"));

                ShowBoardScene(session.Host, id);
                Print($"level {id}, board scene", Measure(frames, session.Host, frame));
                ShowBigBoard(session.Host, id);
                Print("40 x 40 board scene", Measure(frames, session.Host, frame));
            }
            finally
            {
                frame.Dispose();
                Raylib.CloseWindow();
            }
        }
        if (starts > 0) FirstFrames(starts);
    }

    private static void Open(int? msaa) =>
        GameWindow.Open(Width, Height, "Skelvane benchmark", 0, msaa);

    private readonly record struct Figures(double Median, double P95, double Max, double Draws, double Triangles, int Frames, double Step = 0, double Draw = 0);

    private static void Print(string what, Figures f) =>
        Console.WriteLine(FormattableString.Invariant(
            $"  {what,-26} median {f.Median,6:0.00} ms   p95 {f.P95,6:0.00} ms   max {f.Max,6:0.00} ms   {f.Draws,5:0} draws   {f.Triangles,7:0} triangles   ({f.Frames} frames){(f.Step > 0 ? $"; of the median, step {f.Step:0.00} ms, drawing {f.Draw:0.00} ms" : "")}"));

    // the game step and the drawing calls of the frame being timed (the rest is the wait in EndDrawing)
    private static double _step, _draw;
    private static readonly List<double> Steps = new(1024), Draws = new(1024);

    /// <summary>Steps and draws frames: a warm-up, then <paramref name="frames"/> timed frame to frame.</summary>
    private static Figures Measure(int frames, GameHost host, FrameRenderer frame)
    {
        void One()
        {
            Screen.Width = Raylib.GetScreenWidth();
            Screen.Height = Raylib.GetScreenHeight();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(BotSession.Frame);
            long t1 = Stopwatch.GetTimestamp();
            frame.Draw();
            _step = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            _draw = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            Raylib.EndDrawing();
        }
        Warm.Up(One);
        Steps.Clear();
        Draws.Clear();
        var f = Timed(frames, () => { One(); Steps.Add(_step); Draws.Add(_draw); });
        if (Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } dir) Shot(dir, host, frame);
        return f with { Step = Median(Steps), Draw = Median(Draws) };
    }

    private static int _shots;

    /// <summary>"BENCH_SHOTS=DIR": one more frame of each measured picture, written as DIR/N.png, to compare renderers by eye.</summary>
    private static void Shot(string dir, GameHost host, FrameRenderer frame)
    {
        host.Step(BotSession.Frame);
        frame.Draw();
        Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(Path.GetFullPath(dir), $"{_shots++}.png"));
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    private static double Median(List<double> v) => Stats.Percentile(v.OrderBy(x => x).ToList(), 0.5);

    private static Figures Timed(int frames, Action one)
    {
        var times = new List<double>(frames);
        long draws = 0, triangles = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            one();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            draws += DrawStats.Draws;
            triangles += DrawStats.Triangles;
        }
        var sorted = times.OrderBy(t => t).ToList();
        return new Figures(Stats.Percentile(sorted, 0.5), Stats.Percentile(sorted, 0.95), sorted[^1], draws / (double)frames, triangles / (double)frames, frames);
    }

    /// <summary>Every mesh the main camera shows, posed and coloured as drawn, merged in world space and drawn in one go.</summary>
    private static Figures Floor(int frames, FrameRenderer frame)
    {
        var cam = Camera.Main!;
        var meshes = MergeVisible(cam);
        var bg = SceneRenderer.ToRl(cam.BackgroundColor);
        try
        {
            void One()
            {
                DrawStats.BeginFrame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bg);
                frame.Scene.BeginCamera(cam);
                foreach (var m in meshes) frame.Scene.DrawLit(m);
                frame.Scene.EndCamera();
                Raylib.EndDrawing();
            }
            Warm.Up(One);
            return Timed(frames, One);
        }
        finally
        {
            foreach (var m in meshes) Raylib.UnloadMesh(m);
        }
    }

    /// <summary>"--models": the meshes the camera draws, by name, with their renderers, parts and triangles.</summary>
    private static void Models(Camera cam)
    {
        var rows = new Dictionary<string, (int renderers, int parts, long triangles)>();
        int mask = cam.CullingMask;
        for (int i = 0; i < RenderWorld.Count; i++)
        {
            if (RenderWorld.Get(i) is not MeshRenderer { Mesh: EMesh mesh } mr) continue;
            if ((mask & (1 << (mr.GameObject.Layer & 31))) == 0) continue;
            rows.TryGetValue(mesh.Name, out var row);
            rows[mesh.Name] = (row.renderers + 1, row.parts + mesh.PartCount, row.triangles + mesh.Parts.Sum(p => p.Geometry.TriangleCount));
        }
        foreach (var (name, row) in rows.OrderByDescending(r => r.Value.triangles))
            Console.WriteLine($"    {name,-22} {row.renderers,4} renderers {row.parts,5} parts {row.triangles,7} triangles");
    }

    private static List<Raylib_cs.Mesh> MergeVisible(Camera cam)
    {
        var result = new List<Raylib_cs.Mesh>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<byte>();
        var idx = new List<ushort>();
        void Cut()
        {
            if (idx.Count == 0) return;
            result.Add(SceneRenderer.UploadColored(pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray()));
            pos.Clear(); nrm.Clear(); col.Clear(); idx.Clear();
        }
        int mask = cam.CullingMask;
        for (int i = 0; i < RenderWorld.Count; i++)
        {
            if (RenderWorld.Get(i) is not MeshRenderer { Mesh: EMesh mesh } mr) continue;
            if ((mask & (1 << (mr.GameObject.Layer & 31))) == 0) continue;
            var world = mr.Transform.LocalToWorldMatrix;
            for (int p = 0; p < mesh.PartCount; p++)
            {
                var part = mesh.Parts[p];
                var mat = mr.GetSharedMaterial(part.Slot);
                if (mat is { Shader: "Outline" }) continue;
                var g = part.Geometry;
                if (pos.Count + g.VertexCount > ushort.MaxValue) Cut();
                var m = mesh.GetPartMatrix(p, mr.BlendShapeWeights) * world;
                bool flip = m.GetDeterminant() < 0f;
                var c = SceneRenderer.ToRl(mr.GetDrawColor(part.Slot));
                int start = pos.Count;
                for (int v = 0; v < g.VertexCount; v++)
                {
                    pos.Add(Vector3.Transform(g.Positions[v], m));
                    nrm.Add(Vector3.Normalize(Vector3.TransformNormal(g.Normals[v], m)));
                    col.Add(c.R); col.Add(c.G); col.Add(c.B); col.Add(c.A);
                }
                for (int t = 0; t < g.Indices.Length; t += 3)
                {
                    idx.Add((ushort)(start + g.Indices[t]));
                    idx.Add((ushort)(start + g.Indices[flip ? t + 2 : t + 1]));
                    idx.Add((ushort)(start + g.Indices[flip ? t + 1 : t + 2]));
                }
            }
        }
        Cut();
        return result;
    }

    /// <summary>The board scene: level <paramref name="id"/>'s board and its camera, no interface.</summary>
    internal static void ShowBoardScene(GameHost host, int id)
    {
        BoardPreviewScene.LevelId = id;
        BoardPreviewScene.Register();
        SceneManager.LoadScene(BoardPreviewScene.Name);
        host.Step(BotSession.Frame);
        host.Step(BotSession.Frame);
    }

    /// <summary>In the board scene, the level's board replaced by a 40 x 40 board of its copies.</summary>
    internal static void ShowBigBoard(GameHost host, int id)
    {
        foreach (var shown in GameObject.FindObjectsByType<Board>()) EngineObject.Destroy(shown.GameObject);
        host.Step(BotSession.Frame);
        new GameObject("Board").AddComponent<Board>().Init(Tiled(LevelFile.Load(id)!, 40));
    }

    /// <summary>A square board of <paramref name="size"/> cells holding copies of a level's bricks and settlers side by side.</summary>
    private static LevelConfig Tiled(LevelConfig level, int size)
    {
        var big = new LevelConfig { BoardSize = new Vector2Int(size, size), LevelDuration = level.LevelDuration };
        for (int ox = 0; ox + level.BoardSize.X <= size; ox += level.BoardSize.X)
            for (int oy = 0; oy + level.BoardSize.Y <= size; oy += level.BoardSize.Y)
            {
                foreach (var s in level.Seats)
                {
                    var copy = Json.Deserialize<SeatConfig>(Json.Serialize(s))!;
                    copy.GridPos = new Vector2Int(s.GridPos.X + ox, s.GridPos.Y + oy);
                    big.Seats.Add(copy);
                }
                foreach (var s in level.Settlers)
                {
                    var copy = Json.Deserialize<SettlerConfig>(Json.Serialize(s))!;
                    copy.GridPos = new Vector2Int(s.GridPos.X + ox, s.GridPos.Y + oy);
                    big.Settlers.Add(copy);
                }
            }
        return big;
    }

    /// <summary>Starts the game's own process a few times and reads when its first frame was drawn.</summary>
    private static void FirstFrames(int starts)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Skelvane.dll");
        var ms = new List<double>();
        for (int i = 0; i < starts; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "skelvane-first-frame-" + Guid.NewGuid().ToString("N"));
            try
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(psi.FileName) != "dotnet") psi.FileName = "dotnet";
                foreach (var a in new[] { app, "--frames", "1", "--measure", "yes", "--offline", "--data-dir", data }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var err = p.StandardError.ReadToEndAsync();
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    const string Tag = "[MEASURE] first frame drawn ";
                    int at = line.IndexOf(Tag, StringComparison.Ordinal);
                    if (at >= 0 && double.TryParse(line[(at + Tag.Length)..].Split(' ')[0], out double v)) ms.Add(v);
                }
                p.WaitForExit();
                _ = err.Result;
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        if (ms.Count == 0)
        {
            Console.WriteLine("  first frame: the game reported none");
            return;
        }
        var sorted = ms.OrderBy(v => v).ToList();
        Console.WriteLine(FormattableString.Invariant(
            $"  first drawn frame after the process started, {ms.Count} starts: median {Stats.Percentile(sorted, 0.5):0} ms, min {sorted[0]:0} ms, max {sorted[^1]:0} ms ({string.Join(", ", ms.Select(v => v.ToString("0")))})"));
    }
}
