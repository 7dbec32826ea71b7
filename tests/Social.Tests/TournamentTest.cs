using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService.Tournaments;

namespace OrvastiSocial.Tests;

/// <summary>Tournament tests: the service's clock and runs set by the test, the device's clock fixed.</summary>
public abstract class TournamentTest : SocialTest
{
    public const string Api = "/proxy/api/v1/tournament";
    public const long DeviceNow = 1_750_000_000;

    protected TournamentTest(ServiceFixture fixture) : base(fixture)
    {
        DeviceClock.UtcNowSource = () => DateTimeOffset.FromUnixTimeSeconds(DeviceNow);
    }

    protected static TournamentDataStore Store => TournamentDataStore.Instance;

    protected string OwnSocialId => Service.Players.WithPlayer(UserId, null, p => p.SocialId);

    /// <summary>The service's tournaments replaced by <paramref name="runs"/>, its clock held at <paramref name="now"/>.</summary>
    protected void ServeRuns(long now, params TournamentRun[] runs)
    {
        Service.Tournaments.Clear();
        Service.Tournaments.FixedNow = now;
        foreach (var run in runs) Service.Tournaments.Add(run);
    }

    protected static TournamentRun Run(int id, int schedule, long start, long end) => new() { Id = id, ScheduleId = schedule, Start = start, End = end };

    /// <summary>The own player joins a run on the service, as if an earlier session had joined it.</summary>
    protected void JoinOnTheService(int id, int schedule) =>
        Assert.True(Service.Tournaments.With(runs => runs.Find(r => r.Id == id && r.ScheduleId == schedule)!.Scores.TryAdd(OwnSocialId, 0)));

    /// <summary>The session started, so that the own profile (and its social id) is the service's.</summary>
    protected void StartSession()
    {
        bool started = false;
        Social.Instance.OnInitializeCallback = () => started = true;
        Social.Instance.Init(new SocialConfig(OrvastiEnvironment.Production));
        PumpUntil(() => started);
    }

    /// <summary>The manager started and every request it set off answered.</summary>
    protected void StartManager()
    {
        bool done = false;
        TournamentManager.Init(() => done = true);
        PumpUntil(() => done);
        Settle();
    }

    /// <summary>Frames until no request is in flight (the manager's poll aside).</summary>
    protected void Settle() => PumpUntil(() => Routines.Count <= (TournamentManager.IsInitialized ? 1 : 0));

    protected int Requests(string endpoint) => Service.Journal.To(Api + endpoint).Count;

    protected static void Offline() => Application.InternetReachability = NetworkReachability.NotReachable;

    protected static void Online() => Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
}
