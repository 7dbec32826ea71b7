/*
 * Drives ServerTimer with a scripted transport, a fixed device clock and stepped frames, so no
 * test touches the network or the real clock. The constructor installs these fakes before the
 * timer exists, and StartTimer then creates the timer and runs the step that sends the first
 * request. From there each test feeds answers, failures or silence and reads the time through the
 * static getters. A reading of 0 means no time is known yet; DeviceSeconds means the timer fell
 * back to the device clock.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Tests.Foundation;

/// <summary>Answers each request from a script; an unscripted request hangs until answered or cancelled.</summary>
public sealed class FakeTimeTransport : ITimeTransport
{
    public readonly List<Uri> Requests = [];
    /// <summary>
    /// A null entry is taken from the queue but does not count as an answer, so that one request
    /// hangs while later entries stay scripted.
    /// </summary>
    public readonly Queue<TimeTransportResult?> Script = new();
    /// <summary>
    /// Holds the hanging requests in call order, so a test can answer one late through its index.
    /// </summary>
    public readonly List<TaskCompletionSource<TimeTransportResult>> Pending = [];
    public int Cancelled;

    public Task<TimeTransportResult> GetAsync(Uri url, CancellationToken cancellation)
    {
        Requests.Add(url);
        if (Script.Count > 0 && Script.Dequeue() is { } answer) return Task.FromResult(answer);
        // Continuations run asynchronously, so SetResult in a test does not run the waiting code
        // inline; the test has to step frames before it sees the effect.
        var tcs = new TaskCompletionSource<TimeTransportResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellation.Register(() =>
        {
            // Counts cancellations of hanging requests only, since scripted answers return before
            // this is registered. If the task was already answered, TrySetCanceled leaves it as it
            // is.
            Cancelled++;
            tcs.TrySetCanceled();
        });
        Pending.Add(tcs);
        return tcs.Task;
    }

    public static TimeTransportResult Body(string body) => new(true, body);
}

public class ServerTimerTests : FoundationFixture
{
    private const long DeviceSeconds = 1_600_000_000;
    private readonly FakeTimeTransport _transport = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the host from before the
    /// test value is set, and Dispose puts it back.
    /// </summary>
    private readonly string? _host = ServerTimer.ServiceHost;

    public ServerTimerTests()
    {
        ServerTimer.Transport = _transport;
        ServerTimer.ServiceHost = "time.test";
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(DeviceSeconds);
    }

    public override void Dispose()
    {
        ServerTimer.ServiceHost = _host;
        base.Dispose();
    }

    private ServerTimer StartTimer()
    {
        // The first access to Instance builds the timer, so reachability, host and script have to
        // be set before this call.
        var timer = ServerTimer.Instance!;
        Host.Step(0.016f); // start step: the first request goes out
        return timer;
    }

    [Theory]
    [InlineData("{\"time\":\"1700000000999\"}", 1_700_000_000, false)] // milliseconds cut off
    [InlineData("{\"time\":1700000000123}", 1_700_000_000, false)]
    [InlineData("{\"time\":\"soon\"}", DeviceSeconds, false)]           // not a number: device clock, quietly
    [InlineData("{\"time\":\"0\"}", DeviceSeconds, false)]              // zero would read as "no time"
    [InlineData("{\"time\":\"-5000\"}", DeviceSeconds, false)]
    [InlineData("{\"time\":\"999\"}", DeviceSeconds, false)]            // under one second after 1970
    [InlineData("{}", DeviceSeconds, false)]
    [InlineData("<html>busy</html>", DeviceSeconds, true)]              // not JSON: warning, device clock
    [InlineData("", DeviceSeconds, false)]
    public void OneAnswer(string body, long expected, bool warned)
    {
        // Answers come in milliseconds and are kept as whole seconds. The case 999 therefore
        // becomes 0, the value reserved for an unknown time, and falls back just as "0" does.
        _transport.Script.Enqueue(FakeTimeTransport.Body(body));
        StartTimer();
        Assert.Equal(expected, ServerTimer.GetServerTimeAsLong());
        // Only a body that fails to parse logs a warning. An empty body, a missing field or an
        // unusable number falls back without one.
        Assert.Equal(warned, Logs.Has(LogLevel.Warning, "[ServerTimer] JSON parse error: "));
        Assert.Equal("https://time.test/v2/time", _transport.Requests.Single().ToString());
    }

    [Fact]
    public void AFailedTransferUsesTheDeviceClock()
    {
        // The body holds a valid time on purpose: getting DeviceSeconds shows that the failure
        // flag outweighs the content.
        _transport.Script.Enqueue(new TimeTransportResult(false, "{\"time\":\"1700000000000\"}"));
        StartTimer();
        Assert.Equal(DeviceSeconds, ServerTimer.GetServerTimeAsLong());
    }

    [Fact]
    public void NothingIsKnownBeforeTheFirstAnswer()
    {
        var timer = StartTimer();
        // Written before the stamp starts, so finding "0" again a second later shows that the
        // stamp is still waiting and has stored nothing.
        Prefs.SetString(ServerTimer.LastLifeSpentTimeKey, "0");
        var stamp = timer.SetLastLifeSpentTime();
        Host.RunFor(1f);
        Assert.Equal(0, ServerTimer.GetServerTimeAsLong());
        Assert.Equal(0, ServerTimer.GetInterpolatedServerTime());
        Assert.True(stamp.IsRunning);
        Assert.Equal("0", Prefs.GetString(ServerTimer.LastLifeSpentTimeKey));

        // The late answer releases both: the clock gets its first value, and the waiting stamp
        // stores that value and ends.
        _transport.Pending[0].SetResult(FakeTimeTransport.Body("{\"time\":\"1700000000000\"}"));
        Host.StepFrames(3);
        Assert.Equal(1_700_000_000, ServerTimer.GetServerTimeAsLong());
        Assert.False(stamp.IsRunning);
        Assert.Equal("1700000000", Prefs.GetString(ServerTimer.LastLifeSpentTimeKey));
    }

    [Fact]
    public void CarriesForwardWithRealTimeBetweenPolls()
    {
        _transport.Script.Enqueue(FakeTimeTransport.Body("{\"time\":\"1700000000000\"}"));
        StartTimer();
        Time.TimeScale = 0.5f; // the carry follows real time, not game time
        // 2.6 real seconds are only 1.3 game seconds at half speed. Whole seconds are reported, so
        // real time gives +2 where game time would give +1. No second poll is due yet, so the
        // plain reading stays at the last answer.
        Host.RunFor(2.6f, 0.1f);
        Assert.Equal(1_700_000_000, ServerTimer.GetServerTimeAsLong());
        Assert.Equal(1_700_000_002, ServerTimer.GetInterpolatedServerTime());
    }

    [Fact]
    public void PollsEveryFiveSecondsOfGameTimeAndStallsWhenFrozen()
    {
        // The scripted answers lie 5000 ms apart, so the reading also tells which poll was the
        // latest: the second one gives 1,700,000,005.
        for (int i = 0; i < 5; i++) _transport.Script.Enqueue(FakeTimeTransport.Body($"{{\"time\":\"{1_700_000_000_000 + i * 5000}\"}}"));
        StartTimer();
        Assert.Single(_transport.Requests);
        // 4.9 s stays just under the interval and the next 0.2 s crosses it, which brackets the
        // poll at five seconds.
        Host.RunFor(4.9f, 0.1f);
        Assert.Single(_transport.Requests);
        Host.RunFor(0.2f, 0.1f);
        Assert.Equal(2, _transport.Requests.Count);
        Assert.Equal(1_700_000_005, ServerTimer.GetServerTimeAsLong());

        Time.TimeScale = 0f;
        // Thirty real seconds pass without a poll, but the carried time still grows: 1,700,000,005
        // + 30 = 1,700,000,035.
        Host.RunFor(30f, 0.1f);
        Assert.Equal(2, _transport.Requests.Count);
        Assert.Equal(1_700_000_035, ServerTimer.GetInterpolatedServerTime());
        Time.TimeScale = 1f;
        Host.RunFor(5.1f, 0.1f);
        Assert.Equal(3, _transport.Requests.Count);
    }

    [Fact]
    public void OfflineUsesTheDeviceClockAtEachPollWithoutAsking()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        StartTimer();
        Assert.Equal(DeviceSeconds, ServerTimer.GetServerTimeAsLong());
        // The device clock moves by 100 s between polls. The new reading shows that it is read
        // again at each poll and not just once at the start.
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(DeviceSeconds + 100);
        Host.RunFor(5.1f, 0.1f);
        Assert.Equal(DeviceSeconds + 100, ServerTimer.GetServerTimeAsLong());
        Assert.Empty(_transport.Requests);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    [InlineData("http://time.test")] // not HTTPS
    [InlineData("https://time.test/?x=1")]
    public void WithoutAUsableHostTheDeviceClockServes(string? host)
    {
        // None of these values yields a request, so the timer takes the device time in its start
        // step.
        ServerTimer.ServiceHost = host;
        StartTimer();
        Assert.Equal(DeviceSeconds, ServerTimer.GetServerTimeAsLong());
        Assert.Empty(_transport.Requests);
    }

    [Fact]
    public void AHungRequestIsAbandonedAndPollingGoesOn()
    {
        StartTimer();
        // Nothing is scripted, so the first request hangs. At 9.9 s the time is still unknown; 0.2
        // s later the ten-second limit has passed, the request is cancelled and the device clock
        // takes over.
        Host.RunFor(9.9f, 0.1f);
        Assert.Equal(0, ServerTimer.GetServerTimeAsLong());
        Host.RunFor(0.2f, 0.1f);
        Assert.Equal(DeviceSeconds, ServerTimer.GetServerTimeAsLong());
        Assert.Equal(1, _transport.Cancelled);
        Assert.True(Logs.Has(LogLevel.Warning, "[ServerTimer] Time request timed out"));

        _transport.Script.Enqueue(FakeTimeTransport.Body("{\"time\":\"1700000000000\"}"));
        Host.RunFor(5.1f, 0.1f);
        // Two requests in all: the hanging one held back the poll that would have come at five
        // seconds, and the next went out only after the timeout.
        Assert.Equal(2, _transport.Requests.Count);
        Assert.Equal(1_700_000_000, ServerTimer.GetServerTimeAsLong());
    }

    [Fact]
    public void AFaultedTransportFallsBack()
    {
        ServerTimer.Transport = new ThrowingTransport();
        StartTimer();
        Assert.Equal(DeviceSeconds, ServerTimer.GetServerTimeAsLong());
    }

    private sealed class ThrowingTransport : ITimeTransport
    {
        /// <summary>
        /// Returns a faulted task where a throw would leave the call itself, so the failure reaches
        /// the timer when it looks at the task's result.
        /// </summary>
        public Task<TimeTransportResult> GetAsync(Uri url, CancellationToken cancellation) =>
            Task.FromException<TimeTransportResult>(new HttpRequestException("no route"));
    }
}
