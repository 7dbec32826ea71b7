using System.Diagnostics;
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Benchmarks;

/// <summary>
/// Times loading and building boards: the largest shipped level (or the level ids given) is read from its file
/// and built on a fresh board, after a warm-up, many times over. "--parts" adds the cost of single templates and
/// of an empty board, "--census" a board's commonest objects. Then, in the real game, a level at rest is stepped
/// (<see cref="IdleBenchmark"/>), a held brick dragged (<see cref="DragBenchmark"/>) and the bot plays the level
/// for a fixed number of frames ("--frames N", 3000 by default; "--no-play" leaves drag and play out), each frame
/// of game logic timed (<see cref="PlayBenchmark"/>); a level held by the time freeze is stepped too
/// (<see cref="FreezeBenchmark"/>), and one waiting for the magnet's or the propeller's choice (<see cref="SelectionBenchmark"/>). "--road" plays the whole base order in one session first
/// (<see cref="RoadBenchmark"/>). "--window" (under xvfb-run) draws frames in a window instead
/// (<see cref="WindowBenchmark"/>; "--msaa N", "--starts N" process starts for the first frame, "--models" the
/// drawn meshes by name).
/// Run in Release: dotnet run -c Release --project benchmarks/Skelvane.Benchmarks [-- ids] [--parts] [--census] [--frames N] [--no-play] [--road] [--window]
/// </summary>
public static class Program
{
    private const int WarmUp = 20;
    private const int Runs = 200;
    private const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var host = GameHost.CreateHeadless();
        GameSetup.Apply();
        Log.ConsoleEnabled = false;
        BoardContent.Register();
        BoardServices.GameConfig = GameConfig.Load();

        if (args.Contains("--parts")) Parts();
        Census = args.Contains("--census");
        int frames = 3000;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0) frames = n;
        // level ids are the numbers that are not an option's value
        string[] valued = ["--frames", "--msaa", "--starts"];
        var ids = args.Where((a, i) => i == 0 || !valued.Contains(args[i - 1])).Select(a => int.TryParse(a, out int id) ? id : -1).Where(id => id > 0).ToList();
        if (ids.Count == 0) ids.Add(LargestShippedLevel());
        if (args.Contains("--window"))
        {
            host.Shutdown(false);
            int msaa = Option(args, "--msaa", -1);
            WindowBenchmark.Run(ids[0], at >= 0 ? frames : 300, msaa >= 0 ? msaa : null, Option(args, "--starts", 5), args.Contains("--models"));
            return 0;
        }
        foreach (var id in ids) Measure(host, id);
        host.Shutdown(false);
        if (args.Contains("--big"))
        {
            BigBoardBenchmark.Run(ids[0], 600);
            return 0;
        }
        if (args.Contains("--boosters"))
        {
            // only the magnet and the propeller
            foreach (var id in ids) SelectionBenchmark.Run(id, 600);
            return 0;
        }
        foreach (var id in ids) MenuBenchmark.Run(id, 600);
        foreach (var id in ids) IdleBenchmark.Run(id, 600);
        foreach (var id in ids) RopeBenchmark.Run(id, 3000);
        foreach (var id in ids) FreezeBenchmark.Run(id, 600);
        foreach (var id in ids) SelectionBenchmark.Run(id, 600);
        if (args.Contains("--road")) RoadBenchmark.Run();
        if (!args.Contains("--no-play"))
            foreach (var id in ids)
            {
                DragBenchmark.Run(id, 1200);
                PlayBenchmark.Run(id, frames);
            }
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) ? v : fallback;
    }

    /// <summary>The shipped level with the most cells, bricks and settlers.</summary>
    private static int LargestShippedLevel()
    {
        int best = 1, bestSize = -1;
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.Root, LevelFile.Folder), "Level *.json"))
        {
            if (!int.TryParse(Path.GetFileNameWithoutExtension(file)["Level ".Length..], out int id)) continue;
            var level = LevelFile.Load(id);
            if (level == null) continue;
            int size = level.BoardSize.X * level.BoardSize.Y + level.Seats.Count * 10 + level.Settlers.Count;
            if (size > bestSize) (best, bestSize) = (id, size);
        }
        return best;
    }

    /// <summary>"--census": the commonest object names of a built board, to see where its objects go.</summary>
    private static bool Census;

    private static void Measure(GameHost host, int id)
    {
        var probe = LevelFile.Load(id);
        if (probe == null)
        {
            Console.WriteLine($"Level {id}: no such level file");
            return;
        }
        Console.WriteLine($"Level {id}: {probe.BoardSize.X} x {probe.BoardSize.Y} cells, {probe.Seats.Count} bricks, {probe.Settlers.Count} settlers");

        var load = new List<double>(Runs);
        var build = new List<double>(Runs);
        var total = new List<double>(Runs);
        int objects = 0;
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < WarmUp + Runs; i++)
        {
            // a level starts on a settled heap: collect outside the timed part
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long startBytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Resources.ClearCache(); // read the file each time, as a level start does
            var level = LevelFile.Load(id)!;
            double tLoad = sw.Elapsed.TotalMilliseconds;
            var board = new GameObject("Board").AddComponent<Board>();
            board.Init(level);
            double tAll = sw.Elapsed.TotalMilliseconds;
            if (i >= WarmUp)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - startBytes;
                load.Add(tLoad);
                build.Add(tAll - tLoad);
                total.Add(tAll);
            }
            if (i == 0)
            {
                var all = board.GetComponentsInChildren<Transform>(true);
                objects = all.Length;
                if (Census)
                    foreach (var g in all.GroupBy(t => t.GameObject.Name).OrderByDescending(g => g.Count()).Take(25))
                        Console.WriteLine($"    {g.Count(),5} x {g.Key}");
            }
            EngineObject.DestroyImmediate(board.GameObject);
            BoardServices.Board = null;
        }
        Console.WriteLine($"  {objects} scene objects per board, {allocated / (double)Runs / (1024 * 1024):0.00} MB allocated per load and build");
        Report("read file", load);
        Report("build board", build);
        Report("load + build", total);
    }

    /// <summary>What single templates and a board of bare cells cost.</summary>
    private static void Parts()
    {
        foreach (var path in new[] { BoardContent.CellPath, BoardContent.SettlerPath, BrickTemplates.Paths[0], BrickTemplates.Paths[4] })
        {
            var template = Templates.Get(path)!;
            for (int i = 0; i < 50; i++) EngineObject.DestroyImmediate(template.Instantiate());
            GC.Collect();
            var made = new List<GameObject>(200);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 200; i++) made.Add(template.Instantiate());
            double ms = sw.Elapsed.TotalMilliseconds / 200;
            foreach (var m in made) EngineObject.DestroyImmediate(m);
            Console.WriteLine($"  one {path,-16} {ms:0.000} ms");
        }
        var empty = new LevelConfig { BoardSize = new Vector2Int(9, 12) };
        var times = new List<double>();
        for (int i = 0; i < WarmUp + 50; i++)
        {
            GC.Collect();
            var sw = Stopwatch.StartNew();
            var board = new GameObject("Board").AddComponent<Board>();
            board.Init(empty);
            if (i >= WarmUp) times.Add(sw.Elapsed.TotalMilliseconds);
            EngineObject.DestroyImmediate(board.GameObject);
        }
        Report("bare 9 x 12", times);
    }

    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.OrderBy(v => v).ToList();
        double Pct(double p) => Stats.Percentile(sorted, p);
        Console.WriteLine($"  {what,-13}  median {Pct(0.5),7:0.000} ms   mean {ms.Average(),7:0.000} ms   p95 {Pct(0.95),7:0.000} ms   min {sorted[0],7:0.000} ms   ({ms.Count} runs)");
    }
}
