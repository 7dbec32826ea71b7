using System.Diagnostics;
using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Benchmarks;

/// <summary>
/// The rope simulation of a level at rest: the level's solver steps its standing ropes over and over, each step
/// timed and its managed allocation counted, as the physics step of every frame does.
/// </summary>
public static class RopeBenchmark
{
    public static void Run(int id, int steps)
    {
        using var session = new BotSession();
        var level = session.Open(id, replay: false);
        var solver = level.ropeSolver;
        var ropes = RopeNScissorsController.Instance?.Built ?? [];
        if (solver == null || ropes.Count == 0) return;
        int particles = ropes.Sum(r => r.Rope?.PhysicsRope?.ParticleCount ?? 0);
        Warm.Up(() => solver.Step(Time.FixedDeltaTime));
        var sw = new Stopwatch();
        double total = 0, slowest = 0;
        long bytes = 0;
        for (int i = 0; i < steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            solver.Step(Time.FixedDeltaTime);
            double ms = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            total += ms;
            slowest = Math.Max(slowest, ms);
        }
        Console.WriteLine($"Level {id} ropes: {ropes.Count} ropes of {particles} particles, {solver.Iterations} passes a step, {steps} steps");
        Console.WriteLine($"  rope step       mean {total / steps,7:0.000} ms   max {slowest,7:0.000} ms   managed bytes {bytes / (double)steps:0.0} per step");
    }
}
