using Skelvane.Engine;

namespace OrvastiSocial.Chat;

/// <summary>
/// Waits of the chat on the game's scaled frame time: checked once a frame on the main thread, so they do not
/// advance while the time scale is zero. Made and ended on the main thread.
/// </summary>
internal static class ChatClock
{
    /// <summary>Completes after <paramref name="seconds"/> of scaled time, or is cancelled by <paramref name="token"/>.</summary>
    public static Task Delay(float seconds, CancellationToken token) => MainThread.Delay(seconds).WaitAsync(token);
}

/// <summary>
/// A cancellation that fires after some seconds of the game's scaled frame time, or with <c>unscaled</c> of the frames'
/// own time, which passes while the time scale holds the game still.
/// </summary>
internal sealed class GameTimeout : IDisposable
{
    private readonly CancellationTokenSource _source = new();
    private bool _disposed;

    public GameTimeout(float seconds, bool unscaled = false)
    {
        MainThread.Delay(seconds, realtime: unscaled).ContinueWith(static (_, state) => ((GameTimeout)state!).Fire(), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public CancellationToken Token => _source.Token;

    /// <summary>The time ran out (as opposed to the waiting being cancelled some other way).</summary>
    public bool HasFired { get; private set; }

    private void Fire()
    {
        if (_disposed) return;
        HasFired = true;
        _source.Cancel();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _source.Dispose();
    }
}
