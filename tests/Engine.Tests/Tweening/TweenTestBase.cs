using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Tweening;

/// <summary>A fresh host per test and a moving object; steps of 1/8 s keep sums of frame times exact.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Dt = 0.125f;
    protected readonly GameHost Host = GameHost.CreateHeadless();
    protected readonly CapturingSink LogSink = new();
    protected readonly GameObject Go = new("mover");
    protected Transform T => Go.Transform;

    protected void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Dt), Dt);

    protected bool ErrorsLogged => LogSink.Entries.Any(e => e.Level == LogLevel.Error);

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => LogSink.Dispose();
}
