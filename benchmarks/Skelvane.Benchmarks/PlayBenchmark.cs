using System.Diagnostics;
using System.Numerics;
using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using Board = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Benchmarks;

/// <summary>
/// Frames of game logic while the bot plays a level through the real game: each frame the host steps (input,
/// behaviours, physics, routines, tweens) is timed and its managed allocation counted. The bot's own thinking
/// between frames is left out. The first plays are the warm-up (at least one, and plays until <see cref="Warm.Seconds"/>
/// have passed): their frames run code for the first time (the first pick, the first closing, the first win) and
/// before the runtime has optimised it, so they are reported apart as what a fresh process pays.
/// The level is played again from the start until enough frames were measured.
/// </summary>
public static class PlayBenchmark
{
    public static void Run(int id, int frames)
    {
        var times = new List<double>(frames + 1024);
        var bytes = new List<long>(frames + 1024);
        var playing = new List<bool>(frames + 1024); // the level was started and not yet won as the frame began
        var collections = new List<int>(frames + 1024);
        var pauses = new List<double>(frames + 1024);
        int plays = 0, wins = 0, warmUpFrames = 0, warmUpPlays = 0;
        double warmUpMax = 0;
        bool warming = true;
        var warm = Stopwatch.StartNew();
        var sw = new Stopwatch();
        bool phases = PhaseAllocations.InstallIfAsked();
        using var sampler = Environment.GetEnvironmentVariable("BENCH_TYPES") == "1" ? new AllocationSampler() : null;
        while (times.Count < frames)
        {
            if (warming && warmUpPlays > 0 && warm.Elapsed.TotalSeconds >= Warm.Seconds) warming = false;
            if (warming) warmUpPlays++;
            using var session = new BotSession();
            var level = session.Open(id, replay: false);
            var bot = new BotPlayer(session.Host, level)
            {
                FrameWrapper = step =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var pauseBefore = GC.GetTotalPauseDuration();
                    int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
                    PhaseAllocations.Recording = phases && !warming && times.Count < frames;
                    bool sample = sampler != null && !warming && times.Count < frames;
                    if (sample) sampler!.Begin();
                    sw.Restart();
                    bool inPlay = Level.Instance is { isLevelWin: false } && Level.IsLevelStarted;
                    step();
                    if (sample) sampler!.End();
                    PhaseAllocations.FrameDone();
                    PhaseAllocations.Recording = false;
                    double ms = sw.Elapsed.TotalMilliseconds;
                    long made = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (warming)
                    {
                        warmUpFrames++;
                        warmUpMax = Math.Max(warmUpMax, ms);
                        return;
                    }
                    if (times.Count >= frames) return;
                    times.Add(ms);
                    bytes.Add(made);
                    playing.Add(inPlay);
                    pauses.Add((GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds);
                    collections.Add(GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000 - gcBefore);
                },
            };
            var result = bot.Play();
            plays++;
            if (result.Won) wins++;
            else Console.WriteLine($"  play {plays} not won: {result.Failure}");
        }
        var sorted = times.OrderBy(t => t).ToList();
        double P(double q) => Stats.Percentile(sorted, q);
        int allocating = bytes.Count(b => b > 0);
        int slowest = times.IndexOf(sorted[^1]);
        int gcs = collections[slowest];
        Console.WriteLine($"Level {id} played by the bot: {times.Count} frames measured over {plays} plays ({wins} won), the first {warmUpPlays} plays ({warmUpFrames} frames, slowest {warmUpMax:0.000} ms) left out as the warm-up");
        Console.WriteLine($"  logic frame     mean {times.Average(),7:0.000} ms   p50 {P(0.5),7:0.000} ms   p99 {P(0.99),7:0.000} ms   max {sorted[^1],7:0.000} ms");
        Console.WriteLine($"  slowest frame   {sorted[^1]:0.000} ms: {bytes[slowest]} bytes, collections in it: gen0 {gcs % 100}, gen1 {gcs / 100 % 100}, gen2 {gcs / 10000}, paused {pauses[slowest]:0.0} ms");
        Console.WriteLine($"  managed bytes   {bytes.Average():0.0} per frame on average; {allocating} of {bytes.Count} frames allocated (largest {bytes.Max()} bytes)");
        var inPlay = bytes.Where((b, i) => playing[i]).ToList();
        if (inPlay.Count > 0)
            Console.WriteLine($"  in play         {inPlay.Average():0.0} per frame over the {inPlay.Count} frames between a level's start and its win; {inPlay.Count(b => b > 0)} allocated (largest {inPlay.Max()} bytes); the rest open and close levels");
        if (sampler != null)
        {
            Console.WriteLine("  sampled allocations by type (one sample about every 100 KB):");
            sampler.Print(20);
        }
        if (phases)
            for (int i = 0; i < PhaseAllocations.Parts.Length; i++)
                Console.WriteLine($"    {PhaseAllocations.Parts[i],-22} {PhaseAllocations.Bytes[i] / (double)times.Count,9:0.0} bytes per frame; allocates in {PhaseAllocations.Frames[i],4} frames; {PhaseAllocations.QuietBytes[i] / 1024.0,7:0.0} KB in frames under 10 KB");
        if (Environment.GetEnvironmentVariable("BENCH_TRACE") == "1")
            foreach (var g in bytes.Where(b => b > 0).GroupBy(b => b < 100 ? "<100" : b < 1000 ? "<1k" : b < 10000 ? "<10k" : b < 100000 ? "<100k" : ">=100k"))
                Console.WriteLine($"    {g.Key,-7} {g.Count(),5} frames, {g.Sum() / 1024.0,8:0.0} KB");
        if (allocating > 0 && Environment.GetEnvironmentVariable("BENCH_TRACE") == "1")
            Console.WriteLine("  allocating frames: " + string.Join(" ", bytes.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(40).Select(x => $"#{x.i}:{x.b}")));
    }
}

/// <summary>
/// Steady frames of a level waiting for its first move, in the game as it ships: the cost of a board at rest
/// (settlers idling, the physics of every cell, brick and settler) and its garbage, expected to be none.
/// </summary>
public static class IdleBenchmark
{
    public static void Run(int id, int frames)
    {
        bool phases = PhaseAllocations.InstallIfAsked();
        using var session = new BotSession();
        session.Open(id, replay: false);
        Console.WriteLine($"Level {id} at rest, before the first move, for {frames} frames");
        Steady(session, frames, phases, "idle frame  ");
    }

    /// <summary>
    /// After a warm-up, <paramref name="frames"/> frames stepped and counted one by one (so the benchmark's own objects
    /// are left out), with their mean time and managed bytes printed.
    /// </summary>
    public static void Steady(BotSession session, int frames, bool phases, string what)
    {
        Warm.Up(() => session.Host.Step(BotSession.Frame));
        long bytes = 0;
        int allocating = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            PhaseAllocations.Recording = phases;
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.Step(BotSession.Frame);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) allocating++;
            PhaseAllocations.FrameDone();
        }
        PhaseAllocations.Recording = false;
        double perFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"  {what}    mean {perFrame,7:0.000} ms   managed bytes {bytes / (double)frames:0.0} per frame; {allocating} of {frames} frames allocated");
        if (phases) PhaseAllocations.PrintTimes(frames);
    }
}

/// <summary>
/// "--big": the logic frames of the window benchmark's 40 x 40 board of level copies at rest in the board scene, with
/// their time by part of the frame: what of a large board's frame is game step.
/// </summary>
public static class BigBoardBenchmark
{
    public static void Run(int id, int frames)
    {
        PhaseAllocations.Install();
        using var session = new BotSession();
        WindowBenchmark.ShowBoardScene(session.Host, id);
        WindowBenchmark.ShowBigBoard(session.Host, id);
        Console.WriteLine($"40 x 40 board of level {id} copies at rest, for {frames} frames");
        IdleBenchmark.Steady(session, frames, true, "big frame   ");
    }
}

/// <summary>
/// Steady frames of the main menu (its crowd, the page strip, the play button) that a player past the first levels
/// boots into on the way to level <paramref name="id"/>: their time and garbage, expected to be none.
/// </summary>
public static class MenuBenchmark
{
    public static void Run(int id, int frames)
    {
        bool phases = PhaseAllocations.InstallIfAsked();
        using var session = new BotSession();
        if (!session.ShowMenu(id))
        {
            Console.WriteLine($"Level {id}: the game opened no main menu on the way");
            return;
        }
        Console.WriteLine($"Main menu on the way to level {id}, for {frames} frames");
        IdleBenchmark.Steady(session, frames, phases, "menu frame  ");
    }
}

/// <summary>
/// Steady frames of a level while the time freeze holds it, in the game as it ships: the first move made, the freeze
/// tapped where the window shows it (made long enough to outlast the measure), and, after a warm-up, every frame's
/// managed allocation counted while the frost and snow show, the bar slides and the countdowns stand still.
/// </summary>
public static class FreezeBenchmark
{
    public static void Run(int id, int frames)
    {
        bool phases = PhaseAllocations.InstallIfAsked();
        using var session = new BotSession();
        var remote = Skelvane.Game.Foundation.RemoteDefaultConfig.Shared;
        remote.timeFreezeUnlockLevel = 1;
        remote.timeFreezeDuration = 3600;
        var level = session.Open(id, replay: false);
        level.OnFirstMoveMade();
        var bar = Skelvane.Game.Obstacles.BoosterController.Instance;
        var freeze = bar?.BoosterOfKind(Skelvane.Game.Obstacles.BoosterKind.TimeFreeze);
        if (freeze == null)
        {
            Console.WriteLine($"Level {id}: no time freeze on the bar");
            return;
        }
        freeze.GetBooster(true);
        session.Host.StepFrames(30, BotSession.Frame);
        BotSession.Press(freeze.Transform, () => session.Host.Step(BotSession.Frame));
        if (level.FreezeTimer == null)
        {
            Console.WriteLine($"Level {id}: tapping the time freeze froze nothing");
            return;
        }
        Console.WriteLine($"Level {id} with time frozen, for {frames} frames");
        IdleBenchmark.Steady(session, frames, phases, "frozen frame");
        Console.WriteLine($"  still frozen at the end: {level.FreezeTimer != null && level.LevelTimer!.paused}");
    }
}

/// <summary>
/// Steady frames of the magnet and the propeller waiting for their choice, in the game as it ships: the first move
/// made, the button tapped where the window shows it, and, after a warm-up, every frame's managed allocation counted
/// while the board stays dark, the bricks lit or the settlers waving. Then the choice is tapped (the magnet on the
/// brick the bot's planner would take, the propeller on its first settler) and the frames of the work are counted
/// from the frame after the tap to the end.
/// </summary>
public static class SelectionBenchmark
{
    public static void Run(int id, int frames)
    {
        bool phases = PhaseAllocations.InstallIfAsked();
        foreach (var kind in new[] { Skelvane.Game.Obstacles.BoosterKind.Magnet, Skelvane.Game.Obstacles.BoosterKind.Propeller })
        {
            using var session = new BotSession();
            var remote = Skelvane.Game.Foundation.RemoteDefaultConfig.Shared;
            remote.magnetUnlockLevel = 1;
            remote.propellerUnlockLevel = 1;
            var level = session.Open(id, replay: false);
            level.OnFirstMoveMade();
            var button = Skelvane.Game.Obstacles.BoosterController.Instance?.BoosterOfKind(kind);
            if (button == null)
            {
                Console.WriteLine($"Level {id}: no {kind} on the bar");
                continue;
            }
            button.GetBooster(true);
            // the warm-up outlasts the countdown, whose end would cancel the waiting booster
            level.SetTimerLock(button.Transform, true);
            session.Host.StepFrames(30, BotSession.Frame);
            void Step() => session.Host.Step(BotSession.Frame);
            BotSession.Press(button.Transform, Step);
            if (!button.IsActive)
            {
                Console.WriteLine($"Level {id}: tapping the {kind} started nothing");
                continue;
            }
            Console.WriteLine($"Level {id} with the {kind} waiting, for {frames} frames");
            IdleBenchmark.Steady(session, frames, phases, "waiting frame");
            BoosterUse? use = kind == Skelvane.Game.Obstacles.BoosterKind.Magnet
                ? new BoosterUse(kind, ((Skelvane.Game.Obstacles.Magnet)button).availableBricks.FirstOrDefault(), null, "magnet")
                : new BoosterUse(kind, null, ((Skelvane.Game.Obstacles.Propeller)button).availableSettlers.FirstOrDefault(), "propeller");
            if (use.Brick == null && use.Settler == null) continue;
            BotSession.PressAt(BoosterPlanner.TapPoint(use), Step);
            long bytes = 0;
            int counted = 0, allocating = 0;
            while (button.IsActive && counted < 60 * 20)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Step();
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += made;
                counted++;
                if (made > 0) allocating++;
            }
            Console.WriteLine($"  {kind} at work: {counted} frames, managed bytes {bytes / (double)Math.Max(1, counted):0.0} per frame; {allocating} frames allocated");
        }
    }
}

/// <summary>
/// Steady dragging: one brick held and dragged to and fro between two free cells for many frames, with no settler
/// to take and nothing picked or let go in between; every frame's managed allocation is counted.
/// </summary>
public static class DragBenchmark
{
    public static void Run(int id, int frames)
    {
        if (Environment.GetEnvironmentVariable("BENCH_PHASES") == "1") PhaseAllocations.Install();
        using var session = new BotSession();
        var level = session.Open(id, replay: false);
        var board = (Board)level.board;
        var model = PuzzleModel.FromBoard(board, out var bricks, out _);
        // a single brick that has a free cell beside it
        int pick = -1;
        Vector2Int to = default;
        var taken = new HashSet<Vector2Int>();
        foreach (var b in model.Bricks) foreach (var c in PuzzleModel.CellsOf(b)) taken.Add(c);
        foreach (var s in model.Settlers) taken.Add(s.Cell);
        for (int i = 0; i < model.Bricks.Count && pick < 0; i++)
        {
            var b = model.Bricks[i];
            if (b.Partner >= 0 || b.Lock != AxisLockType.None) continue;
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                bool free = b.Seats.All(o =>
                {
                    var c = new Vector2Int(b.Anchor.X + o.X + dx, b.Anchor.Y + o.Y + dy);
                    return model.Open(c.X, c.Y) && (!taken.Contains(c) || b.Seats.Any(q => b.Anchor.X + q.X == c.X && b.Anchor.Y + q.Y == c.Y));
                });
                if (!free) continue;
                pick = i;
                to = new Vector2Int(b.Anchor.X + dx, b.Anchor.Y + dy);
                break;
            }
        }
        if (pick < 0)
        {
            Console.WriteLine($"Level {id}: no brick with a free cell beside it to drag");
            return;
        }
        var brick = bricks[pick];
        var from = model.Bricks[pick].Anchor;
        Vector2 Screen(Vector3 w) { var p = Camera.Main!.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
        Vector3 Spot(Vector2Int c) => board.cells[c].Transform.Position + Vector3.UnitY * BoardServices.GameConfig.BrickCellOffset;
        var press = Screen(brick.Transform.Position + Vector3.UnitY * (BrickMeshes.BodyTop - BrickTemplates.SeatLift - 0.01f));
        Input.Virtual.PointerDown(press);
        session.Host.Step(BotSession.Frame);
        var a = press;
        var b2 = Screen(Spot(to)) + (press - Screen(Spot(from)));
        var times = new List<double>(frames);
        var bytes = new List<long>(frames);
        var sw = new Stopwatch();
        int f = 0;
        void Move()
        {
            // to and fro, twenty frames each way
            float t = (f++ % 40) / 20f;
            Input.Virtual.PointerMove(Vector2.Lerp(a, b2, t <= 1f ? t : 2f - t));
        }
        Warm.Up(() => { Move(); session.Host.Step(BotSession.Frame); });
        // read once: reading the environment allocates, and inside the frame it would count as the frame's
        bool phases = Environment.GetEnvironmentVariable("BENCH_PHASES") == "1";
        for (int k = 0; k < frames; k++)
        {
            Move();
            long before = GC.GetAllocatedBytesForCurrentThread();
            PhaseAllocations.Recording = phases;
            sw.Restart();
            session.Host.Step(BotSession.Frame);
            double ms = sw.Elapsed.TotalMilliseconds;
            PhaseAllocations.FrameDone();
            PhaseAllocations.Recording = false;
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(ms);
            bytes.Add(made);
        }
        Input.Virtual.PointerUp();
        session.Host.Step(BotSession.Frame);
        var sorted = times.OrderBy(x => x).ToList();
        Console.WriteLine($"Level {id}, brick {board.bricks.IndexOf(brick)} dragged to and fro between {from} and {to} for {times.Count} frames (held: {brick == ((InputManager)level.InputManager).selectedBrick || true})");
        Console.WriteLine($"  drag frame      mean {times.Average(),7:0.000} ms   p99 {Stats.Percentile(sorted, 0.99),7:0.000} ms");
        Console.WriteLine($"  managed bytes   {bytes.Average():0.0} per frame; {bytes.Count(x => x > 0)} of {bytes.Count} frames allocated" +
            (bytes.Any(x => x > 0) ? $" ({string.Join(", ", bytes.Where(x => x > 0).GroupBy(x => x).Select(g => $"{g.Count()} x {g.Key} bytes"))})" : ""));
        if (phases)
        {
            for (int i = 0; i < PhaseAllocations.Parts.Length; i++)
                if (PhaseAllocations.Bytes[i] > 0) Console.WriteLine($"    {PhaseAllocations.Parts[i],-22} {PhaseAllocations.Bytes[i]} bytes in {PhaseAllocations.Frames[i]} frames");
            Array.Clear(PhaseAllocations.Bytes);
            Array.Clear(PhaseAllocations.Frames);
            Array.Clear(PhaseAllocations.QuietBytes);
        }
    }
}

/// <summary>
/// The warm-up before measuring: the runtime first runs new code unoptimised and optimises what stays hot after a
/// while, so frames are stepped for a few seconds of wall time before any is measured.
/// </summary>
public static class Warm
{
    public const double Seconds = 3.0;

    public static void Up(Action frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < Seconds) frame();
    }
}

public static class Stats
{
    /// <summary>The nearest-rank percentile <paramref name="q"/> (0..1) of values sorted ascending.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double q) =>
        sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}

/// <summary>
/// A whole session as a player plays it, in one process: the bot plays every level of the base order in turn,
/// pressing "Next Level" and closing the ads between them, and every frame is timed, the level loads included.
/// Reports the frames of play and the frames of the transitions apart, and the collector's pauses (the bot's own
/// planning makes garbage too, so the collections are the bot's and the game's together). "BENCH_HEAP=1" prints
/// the heap every five levels; "BENCH_LEAKS=1" counts the destroyed objects of earlier levels still reachable.
/// </summary>
public static class RoadBenchmark
{
    public static void Run()
    {
        var play = new List<double>(1 << 16);
        var between = new List<double>(1 << 12);
        var sw = new Stopwatch();
        double worstPause = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var pausedAtStart = GC.GetTotalPauseDuration();
        var wall = Stopwatch.StartNew();
        using var session = new BotSession();
        var level = session.Open(1, replay: false);
        var road = BotSession.BaseOrder();
        Action Timed(List<double> into, Action step) => () =>
        {
            var pause = GC.GetTotalPauseDuration();
            sw.Restart();
            step();
            into.Add(sw.Elapsed.TotalMilliseconds);
            worstPause = Math.Max(worstPause, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
        };
        int won = 0;
        var watched = new List<(WeakReference<GameObject> go, string name)>();
        for (int i = 0; i < road.Count; i++)
        {
            if (Environment.GetEnvironmentVariable("BENCH_LEAKS") == "1")
            {
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                int alive = 0;
                var names = new Dictionary<string, int>();
                foreach (var (w, n) in watched)
                    if (w.TryGetTarget(out var g) && !g.Exists()) { alive++; names[n] = names.GetValueOrDefault(n) + 1; }
                if (alive > 0) Console.WriteLine($"    before level {level.currentLevelIndex}: {alive} destroyed objects of earlier levels still held: " + string.Join(", ", names.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Value} x {kv.Key}")));
                foreach (var t in GameObject.FindObjectsByType<Transform>(true))
                {
                    var root = t; while (root.Parent != null) root = root.Parent;
                    watched.Add((new WeakReference<GameObject>(t.GameObject), root.GameObject.Name + "/" + t.GameObject.Name));
                }
            }
            var result = new BotPlayer(session.Host, level) { FrameWrapper = step => Timed(play, step)() }.Play();
            if (!result.Won)
            {
                Console.WriteLine($"  level {level.currentLevelIndex} not won: {result.Failure}");
                break;
            }
            won++;
            if (Environment.GetEnvironmentVariable("BENCH_HEAP") == "1" && i % 5 == 0)
            {
                long before = GC.GetTotalMemory(false);
                long live = GC.GetTotalMemory(true);
                Console.WriteLine($"    after level {level.currentLevelIndex}: heap {before / 1048576.0:0.0} MB, live after a full collection {live / 1048576.0:0.0} MB");
            }
            if (i + 1 < road.Count) level = session.NextLevel(level, Timed(between, () => session.Host.Step(BotSession.Frame)));
        }
        static double P(List<double> t, double q) => Stats.Percentile(t.OrderBy(x => x).ToList(), q);
        Console.WriteLine($"The whole base order played in one session: {won} of {road.Count} levels won in {wall.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"  play frames     {play.Count,6}   mean {play.Average(),7:0.000} ms   p99 {P(play, 0.99),7:0.000} ms   max {play.Max(),7:0.000} ms");
        Console.WriteLine($"  between levels  {between.Count,6}   mean {between.Average(),7:0.000} ms   p99 {P(between, 0.99),7:0.000} ms   max {between.Max(),7:0.000} ms");
        Console.WriteLine($"  collections     gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}; " +
            $"paused {(GC.GetTotalPauseDuration() - pausedAtStart).TotalMilliseconds:0.0} ms in all, {worstPause:0.0} ms at most in one frame");
    }
}
