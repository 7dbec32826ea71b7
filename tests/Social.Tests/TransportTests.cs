/*
 * Checks requests at their edges: refusal before sending, time-outs, release of callbacks, the
 * health check and where credentials come from. A request is a routine passed to
 * PublisherSdk.StartRoutine; its callbacks set captured locals, and PumpUntil runs until those are
 * set. The fixture's Service injects faults and journals what reaches it, so tests can also prove
 * that nothing was sent. Faults, remote values and credentials have to be set before the routine
 * starts.
 */
using System.Runtime.CompilerServices;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

public sealed class TransportTests(ServiceFixture fixture) : SocialTest(fixture)
{
    /// <summary>
    /// Derives from GenericResponseOps to reach its RemoteTimeoutSeconds and offer it to the tests.
    /// </summary>
    private sealed class Ops : GenericResponseOps
    {
        public static int Timeout(string key, int defaultSeconds) => RemoteTimeoutSeconds(key, defaultSeconds);
    }

    [Theory]
    [InlineData("no secret", "no game secret is configured")]
    [InlineData("no game id", "no game id is configured")]
    [InlineData("offline", "No internet connection")]
    public void WhatCannotBeSentFailsAtOnceAndNothingGoesOut(string condition, string text)
    {
        switch (condition)
        {
            case "no secret": UseCredentials(new OrvastiCredentials(UserId, ServiceFixture.GameId, null)); break;
            case "no game id": UseCredentials(new OrvastiCredentials(UserId, "", ServiceFixture.Secret)); break;
            default: Application.InternetReachability = NetworkReachability.NotReachable; break;
        }
        string? error = null;

        PublisherSdk.StartRoutine(new SocialOps().GetPlayer(_ => Assert.Fail("no answer expected"), e => error = e));

        // Checked before any frame is pumped, so the refusal must come from within StartRoutine
        // itself.
        Assert.Contains(text, error);
        // These frames give a request that was sent by mistake the chance to show up in the
        // journal.
        PumpFrames();
        Assert.Empty(Service.Journal.Entries);
    }

    [Theory]
    [InlineData("its own")]
    [InlineData("none of its own")]
    public void ASlowServiceEndsInTheTimeOutsErrorOnTheMainThread(string timeout)
    {
        // a request without a time-out of its own (the leaderboard's) still ends after the transport's longest wait
        if (timeout == "its own") Remote.Values[SocialOps.PlayerTimeoutKey] = 1;
        else SocialHttp.LongestWaitSeconds = 1;
        // The delay is far longer than the 1 s set on either path, so the time-out ends the
        // request and not the answer.
        Service.Faults = new ServiceFaults { Delay = TimeSpan.FromSeconds(30) };
        string? error = null;
        bool onMainThread = false;
        void Failed(string e)
        {
            // The thread has to be read inside the callback; the assertions below run in the
            // test's own flow and could not tell.
            onMainThread = MainThread.IsMainThread;
            error = e;
        }

        PublisherSdk.StartRoutine(timeout == "its own"
            ? new SocialOps().GetPlayer(_ => Assert.Fail("no answer expected"), Failed)
            : new LeaderboardOps().GetLeaderboard(1, _ => Assert.Fail("no answer expected"), Failed));
        PumpUntil(() => error != null);

        Assert.Equal("The request timed out after 1 s", error);
        Assert.True(onMainThread);
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(0, 5, true)]
    [InlineData(-2, 5, true)]
    public void ARemoteTimeOutThatWouldMeanNoneFallsBackToTheDefault(int remote, int used, bool logged)
    {
        Remote.Values["some_timeout"] = remote;

        Assert.Equal(used, Ops.Timeout("some_timeout", 5));
        // The repeated call must give the same value without a second log entry: remote 0 yields 5
        // twice but is logged once.
        Assert.Equal(used, Ops.Timeout("some_timeout", 5));

        Assert.Equal(logged ? 1 : 0, Logs.Entries.Count(e => e.Message.StartsWith("[Social] Remote value some_timeout is", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("success")]
    [InlineData("error")]
    [InlineData("throwing callback")]
    public void CallbacksAreLetGoOnceARequestEnds(string outcome)
    {
        if (outcome == "error") Service.Faults = new ServiceFaults { Drop = true };
        // The caller object is created in a separate method so that no local of this test keeps it
        // alive.
        var (caller, done) = StartHeldRequest(throwInCallback: outcome == "throwing callback");
        PumpUntil(() => done.Task.IsCompleted);
        // The callback completes the task while the request may still be unwinding; these frames
        // let it finish and drop its references.
        PumpFrames();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that became unreachable only when the finalizers
        // had run.
        GC.Collect();

        Assert.False(caller.IsAlive, "the request still holds its caller");
        Assert.Equal(outcome == "throwing callback", Logs.Has(LogLevel.Error, "[Orvasti] A request callback failed"));
    }

    /// <summary>Starts a request whose callbacks hold a caller object that nothing else keeps.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference caller, TaskCompletionSource done) StartHeldRequest(bool throwInCallback)
    {
        // Held by the closure of Finish alone once this method returns; were the method inlined,
        // the test's frame could keep the object alive through the collection.
        var caller = new object();
        var done = new TaskCompletionSource();
        void Finish()
        {
            // This use makes the closure capture the caller. Without it the callbacks would hold
            // nothing and the test would pass whatever the transport kept.
            GC.KeepAlive(caller);
            // Set before the throw, so that the waiting test goes on in the throwing case too.
            done.TrySetResult();
            if (throwInCallback) throw new InvalidOperationException("caller broke");
        }
        PublisherSdk.StartRoutine(new SocialOps().GetPlayer(_ => Finish(), _ => Finish()));
        return (new WeakReference(caller), done);
    }

    [Theory]
    [InlineData(null, "ok: ok")]
    [InlineData(503, "error: HTTP 503")]
    public void TheHealthCheckIsAPlainGetOfTheHost(int? status, string expected)
    {
        if (status != null) Service.Faults = new ServiceFaults { FailStatus = status };
        // With neither game id nor secret GetPlayer is refused, but the health check must still go
        // out.
        UseCredentials(new OrvastiCredentials(UserId, null, null));
        string? outcome = null;

        PublisherSdk.StartRoutine(SocialHttp.Get(SocialConst.Table.HealthCheckEp, 5, body => outcome = "ok: " + body, e => outcome = "error: " + e));
        PumpUntil(() => outcome != null);

        Assert.Equal(expected, outcome);
        var request = Assert.Single(Service.Journal.Entries);
        Assert.Equal(("GET", "/"), (request.Method, request.Path));
    }

    [Fact]
    public void CredentialsComeFromTheDataFolderFileAndTheEnvironmentWins()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skelvane-social-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The game id alone is set in the environment, so g-env replaces g-file while the user id
        // and the secret still come from the file.
        using var env = new CredentialVariables(gameId: "g-env");
        try
        {
            File.WriteAllText(Path.Combine(dir, OrvastiCredentials.FileName), """{"user_id":"u-file","game_id":"g-file","game_secret":"s-file"}""");

            var credentials = OrvastiCredentials.Load(dir);

            Assert.Equal(("u-file", "g-env", "s-file"), (credentials.UserId, credentials.GameId, credentials.GameSecret));
            // The text form must leave the secret out, so that printing the credentials does not
            // reveal it.
            Assert.DoesNotContain("s-file", credentials.ToString());
            Assert.Null(credentials.MissingForSigning);

            File.WriteAllText(Path.Combine(dir, OrvastiCredentials.FileName), "{ broken");
            // A broken file is logged and read as if it held no user id; it does not throw.
            Assert.Null(OrvastiCredentials.Load(dir).UserId);
            Assert.True(Logs.Has(LogLevel.Error, "could not be read"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void WithoutAConfiguredUserIdTheInstallGetsOneAndKeepsIt()
    {
        using var env = new CredentialVariables();
        var first = new PublisherServices(dataFolder: null).Credentials.UserId;
        // A second instance shares nothing with the first but the preferences, so an equal id
        // proves that it was stored under UserIdKey.
        var again = new PublisherServices(dataFolder: null).Credentials.UserId;

        Assert.False(string.IsNullOrEmpty(first));
        Assert.Equal(first, again);
        Assert.Equal(first, Prefs.GetString(PublisherServices.UserIdKey, ""));
    }
}
