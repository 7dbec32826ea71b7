using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>The time service's reply: the current time in Unix milliseconds, as text.</summary>
public sealed class ServerTime
{
    public string? time;
}

/// <summary>
/// A clock the player cannot move by changing the device's time. Asks the time service ("/v2/time" on
/// <see cref="ServiceHost"/>) every 5 s of game time (the wait stalls while the time scale is 0), keeps the last
/// answer in whole Unix seconds, counts unscaled seconds since then, and takes the device's UTC clock whenever the
/// service cannot be asked or gives nothing usable. With no host configured it always uses the device clock.
/// </summary>
public sealed class ServerTimer : SceneSingleton<ServerTimer>
{
    public const string TimePath = "/v2/time";
    public const float PollInterval = 5f;
    public const string LastLifeSpentTimeKey = "lastLifeSpentTime";

    /// <summary>The time service's host ("time.example.com" or an https:// address); none by default. Kept across hosts.</summary>
    public static string? ServiceHost { get; set; }

    /// <summary>Real seconds after which a request that has not answered is abandoned.</summary>
    public static float RequestTimeoutSeconds { get; set; } = 10f;

    /// <summary>How requests are sent (a new host puts the HTTP transport back).</summary>
    public static ITimeTransport Transport { get; set; } = HttpTimeTransport.Shared;

    /// <summary>The device's clock (tests replace it).</summary>
    internal static Func<DateTimeOffset> DeviceUtcNow { get; set; } = static () => DateTimeOffset.UtcNow;

    // whole Unix seconds; 0 while none is known
    private static long _serverSeconds;
    private static ServerTimer? _clock;
    private static string? _refusedHost;
    private static readonly WaitForSeconds PollWait = new(PollInterval);

    /// <summary>Unscaled seconds since the time was last set.</summary>
    public float timePassedSinceServerTimeRequest;

    private Coroutine? _serverTimeCoroutine;

    static ServerTimer()
    {
        GameHost.Resetting += () =>
        {
            _serverSeconds = 0;
            _clock = null;
            _refusedHost = null;
            Transport = HttpTimeTransport.Shared;
            DeviceUtcNow = static () => DateTimeOffset.UtcNow;
        };
    }

    /// <summary>The last known time in whole Unix seconds; 0 until the first answer or fallback.</summary>
    public static long GetServerTimeAsLong() => _serverSeconds;

    /// <summary>The last known time plus the whole seconds passed since it was set; 0 while none is known.</summary>
    public static long GetInterpolatedServerTime()
    {
        long t = GetServerTimeAsLong();
        if (t == 0) return 0;
        float passed = _clock != null ? _clock.timePassedSinceServerTimeRequest : 0f;
        return t + (long)passed;
    }

    protected override void SingletonStarted() => _serverTimeCoroutine = StartCoroutine(PollRoutine());

    protected override void Update() => timePassedSinceServerTimeRequest += Time.UnscaledDeltaTime;

    /// <summary>Waits until a time is known, then stamps it into the player's last-life-spent time.</summary>
    public IEnumerator InitLastLifeSpentCR()
    {
        while (GetServerTimeAsLong() <= 0) yield return null;
        Prefs.SetString(LastLifeSpentTimeKey, GetServerTimeAsLong().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Stamps the next known time into the last-life-spent time, on this timer.</summary>
    public Coroutine SetLastLifeSpentTime() => StartCoroutine(InitLastLifeSpentCR());

    /// <summary>Whether the poll routine runs.</summary>
    public bool IsPolling => _serverTimeCoroutine is { IsRunning: true };

    private IEnumerator PollRoutine()
    {
        while (true)
        {
            // the request runs inline: a routine of its own would be new garbage every poll
            var (task, cancel) = SendRequest();
            if (task != null)
            {
                double deadline = Time.UnscaledTimeAsDouble + RequestTimeoutSeconds;
                while (!task.IsCompleted && Time.UnscaledTimeAsDouble < deadline) yield return null;
                FinishRequest(task, cancel!);
            }
            yield return PollWait;
        }
    }

    /// <summary>Sends the time request, or falls back to the device clock and answers null when it cannot.</summary>
    private (Task<TimeTransportResult>? task, CancellationTokenSource? cancel) SendRequest()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Fallback();
            return (null, null);
        }
        var url = BuildUrl(ServiceHost);
        if (url == null)
        {
            Fallback();
            return (null, null);
        }
        var cancel = new CancellationTokenSource();
        try { return (Transport.GetAsync(url, cancel.Token), cancel); }
        catch (Exception ex)
        {
            cancel.Dispose();
            Log.Warning($"[ServerTimer] Time request could not be sent: {ex.Message}");
            Fallback();
            return (null, null);
        }
    }

    private void FinishRequest(Task<TimeTransportResult> task, CancellationTokenSource cancel)
    {
        if (!task.IsCompleted)
        {
            // a hung request must not stop the polling for the rest of the run
            cancel.Cancel();
            Observe(task);
            Log.Warning($"[ServerTimer] Time request timed out after {RequestTimeoutSeconds:0.#} s.");
            Fallback();
            return;
        }
        cancel.Dispose();

        if (task.IsFaulted || task.IsCanceled)
        {
            Observe(task);
            Fallback();
            return;
        }
        var result = task.Result;
        if (result.Success && TryReadSeconds(result.Body, out long seconds))
        {
            SetTime(seconds);
            return;
        }
        Fallback();
    }

    /// <summary>
    /// Whole seconds from a reply; false when the body is unreadable (logged), "time" is not a whole number,
    /// or the time is not after 1970 (a zero or negative time would read as "no time known").
    /// </summary>
    internal static bool TryReadSeconds(string? body, out long seconds)
    {
        seconds = 0;
        ServerTime? reply;
        try { reply = JsonConvert.DeserializeObject<ServerTime>(body ?? "", Json.Settings); }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            Log.Warning("[ServerTimer] JSON parse error: " + ex.Message);
            return false;
        }
        if (reply?.time == null || !long.TryParse(reply.time, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms)) return false;
        seconds = ms / 1000;
        return seconds > 0;
    }

    private static Uri? BuildUrl(string? host)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        host = host.Trim();
        var text = host.Contains("://", StringComparison.Ordinal) ? host.TrimEnd('/') + TimePath : "https://" + host.TrimEnd('/') + TimePath;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.AbsolutePath.EndsWith(TimePath, StringComparison.Ordinal) && string.IsNullOrEmpty(uri.Query))
            return uri;
        if (_refusedHost != host)
        {
            _refusedHost = host;
            Log.Warning($"[ServerTimer] Time service host '{host}' is not a usable HTTPS host; using the device clock.");
        }
        return null;
    }

    private void SetTime(long seconds)
    {
        _serverSeconds = seconds;
        _clock = this;
        timePassedSinceServerTimeRequest = 0f;
    }

    private void Fallback() => SetTime(DeviceUtcNow().ToUnixTimeSeconds());

    private static void Observe(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
