/*
 * Checks how a leaderboard keeps a fetched board in memory, shares one fetch among callers and
 * handles the player's own row and score. Time comes from _deviceNow, so a test ages the board by
 * adding to that field instead of waiting. Init makes the first board request, which is why a
 * BoardRequests count of 1 later on means that memory answered. Own scores live both in the
 * client's row and on the service, and several tests let the two differ to show which one an
 * answer carries.
 */
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;
using Skelvane.Tools.SocialService.Leaderboards;

namespace OrvastiSocial.Tests;

public sealed class LeaderboardTests : SocialTest
{
    /// <summary>
    /// Serves both to count the board requests and to confine faults to them, so other requests
    /// still succeed while boards fail.
    /// </summary>
    private const string BoardEp = "/proxy/api/v1/leaderboard/get_board_ext";
    private const string DownBody = """{"error_code":5000,"msg":"down"}""";

    private readonly Leaderboard _board = new(1);
    private DateTimeOffset _deviceNow = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public LeaderboardTests(ServiceFixture fixture) : base(fixture)
    {
        // The lambda reads the field on each call, so a later change of _deviceNow takes effect
        // without setting the source again.
        DeviceClock.UtcNowSource = () => _deviceNow;
    }

    private string OwnSocialId => Service.Players.WithPlayer(UserId, null, p => p.SocialId);

    private int BoardRequests => Service.Journal.To(BoardEp).Count;

    /// <summary>
    /// Writes into the service's board directly, with no client request, so the client learns of
    /// the score only from a later answer.
    /// </summary>
    private void SetOwnScoreOnTheService(int id, int score) =>
        Assert.True(Service.Leaderboards.With(id, b => b.Scores[OwnSocialId] = score));

    private void StartSession()
    {
        bool started = false;
        Social.Instance.OnInitializeCallback = () => started = true;
        Social.Instance.Init(new SocialConfig(OrvastiEnvironment.Production));
        PumpUntil(() => started);
    }

    /// <summary>
    /// Returns only once the board is filled; an error on the way ends in Assert.Fail, so this
    /// helper does not suit tests of a failing fill.
    /// </summary>
    private void Init(Leaderboard board)
    {
        bool done = false;
        board.Init(() => done = true, e => Assert.Fail(e));
        PumpUntil(() => done);
    }

    private void FailBoards() => Service.Faults = new ServiceFaults { FailStatus = 500, FailBody = DownBody, OnlyPath = BoardEp };

    [Fact]
    public void WhileTheBoardIsYoungItIsAnsweredFromMemoryAtOnce()
    {
        Init(_board);
        LeaderboardContainer? first = null, second = null, later = null;

        _board.GetLeaderboard(c => first = c, e => Assert.Fail(e));
        // An age of exactly the caching interval still counts as young; the one second added
        // further down is what makes the board too old.
        _deviceNow += TimeSpan.FromSeconds(Leaderboard.DefaultCachingIntervalSeconds);
        _board.GetLeaderboard(c => second = c, e => Assert.Fail(e));
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, BoardRequests);

        // an older board is fetched anew; a fast answer may come back within the call itself, so only the fetch tells
        _deviceNow += TimeSpan.FromSeconds(1);
        _board.GetLeaderboard(c => later = c, e => Assert.Fail(e));
        PumpUntil(() => later != null);
        Assert.Equal(2, BoardRequests);
        Assert.NotSame(first, later);
    }

    [Fact]
    public void CallsDuringOneFetchShareItAndAreAnsweredInOrder()
    {
        Init(_board);
        // Makes the board from Init too old, so that the first call below has to fetch.
        _deviceNow += TimeSpan.FromMinutes(1);
        var answered = new List<int>();

        for (int i = 1; i <= 3; i++)
        {
            // The loop variable is shared by all turns, so callbacks that run after the loop would
            // each add 4 without this copy.
            int caller = i;
            _board.GetLeaderboard(_ => answered.Add(caller), e => Assert.Fail(e));
        }
        PumpUntil(() => answered.Count == 3);

        Assert.Equal([1, 2, 3], answered);
        // One request came from Init and one is shared by the three callers.
        Assert.Equal(2, BoardRequests);
    }

    [Fact]
    public void AFailedFetchTellsTheCallerThatStartedItAndTheNextSuccessAnswersEveryone()
    {
        Init(_board);
        _deviceNow += TimeSpan.FromMinutes(1);
        FailBoards();
        var answered = new List<string>();
        var errors = new List<string>();

        _board.GetLeaderboard(_ => answered.Add("first"), e => errors.Add("first: " + e));
        _board.GetLeaderboard(_ => answered.Add("second"), e => errors.Add("second: " + e));
        PumpUntil(() => errors.Count > 0);
        PumpFrames();
        // Only the caller that started the fetch hears of its failure. The second caller gets no
        // error and stays in the queue, which is why the success further down answers it as well.
        Assert.Equal(["first: down"], errors);
        Assert.Empty(answered);

        Service.Faults = ServiceFaults.None;
        _board.GetLeaderboard(_ => answered.Add("third"), e => errors.Add("third: " + e));
        PumpUntil(() => answered.Count == 3);

        Assert.Equal(["first", "second", "third"], answered);
        Assert.Single(errors);
        // Init, the failed fetch and the successful one make three; the second caller caused none.
        Assert.Equal(3, BoardRequests);
    }

    [Fact]
    public void AnInitWhoseFillFailedIsCompletedByTheNextFetchThatSucceeds()
    {
        FailBoards();
        int initialised = 0;
        string? error = null;

        _board.Init(() => initialised++, e => error = e);
        PumpUntil(() => error != null);
        Assert.Equal("down", error);
        Assert.True(Logs.Has(LogLevel.Error, "[Leaderboard] down") && Logs.Has(LogLevel.Error, "[LeaderboardCache] down"));
        Assert.False(_board.IsInitialized);
        Assert.Null(_board.GetBoardPlayer());

        Service.Faults = ServiceFaults.None;
        bool answered = false;
        // No second Init is needed: the board fetched here also completes the failed one, and the
        // success callback given to Init then runs once.
        _board.GetLeaderboard(_ => answered = true, e => Assert.Fail(e));
        PumpUntil(() => answered);

        Assert.Equal(1, initialised);
        Assert.True(_board.IsInitialized);
        _board.Init(() => Assert.Fail("a second start"), e => error = e);
        // The error is there without pumping, so the refusal comes within the call itself.
        Assert.Equal("Multiple init requested", error);
    }

    [Fact]
    public void BeforeInitNothingIsAskedOfTheService()
    {
        var errors = new List<string>();

        // The three refusals are checked without pumping any frames, and the empty journal shows
        // that they were decided on the client.
        _board.GetLeaderboard(_ => Assert.Fail("no board"), errors.Add);
        _board.SetScore(5, _ => Assert.Fail("no row"), errors.Add);
        _board.AddScore(5, _ => Assert.Fail("no row"), errors.Add);

        Assert.Equal(["Leaderboard caching system is not initialized.", "Board player not initialized!", "Board player not initialized!"], errors);
        Assert.Empty(Service.Journal.Entries);
    }

    /// <summary>
    /// With B20 as the last row, an own score of 10 is below it, so the entry own30 stays; 20
    /// equals it and replaces own5. Rows without an own entry do not gain one, except that an empty
    /// board takes the own row.
    /// </summary>
    public static TheoryData<int, string, string> OwnRows => new()
    {
        // own score, rows (name and score; "own" is the player's entry), rows after ranking
        { 10, "A60 own30 B20", "A60 own30 B20" },
        { 50, "A60 own30 B20", "A60 own50 B20" },
        { 20, "A60 own5 B20", "A60 own20 B20" },
        { 50, "A60 B20", "A60 B20" },
        { 50, "B20 A60", "A60 B20" },
        { 50, "", "own50" },
    };

    [Theory]
    [MemberData(nameof(OwnRows))]
    public void TheOwnRowTakesItsEntrysPlaceUnlessItScoresBelowTheLastRow(int ownScore, string rows, string expected)
    {
        var own = new BoardPlayer { socialId = "own", score = ownScore };
        var list = rows.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Row).ToList();

        // Updating comes before sorting because the new score can move the row: own5 stands above
        // B20 in the input, and ranking has to order whatever the replacement leaves.
        var ranked = Leaderboard.SortLeaderboard(Leaderboard.UpdatePlayer(own, list));

        Assert.Equal(expected, string.Join(' ', ranked.Select(r => r.socialId + r.score)));
        // Where the live score is shown, the list must hold the very object passed in, not a copy
        // of it.
        Assert.Equal(expected.Contains("own" + ownScore, StringComparison.Ordinal), ranked.Any(r => ReferenceEquals(r, own)));
    }

    private static BoardPlayer Row(string text)
    {
        // Splits at the first digit: "A60" becomes the id A with score 60.
        var parts = System.Text.RegularExpressions.Regex.Match(text, @"^(\D+)(\d+)$").Groups;
        return new BoardPlayer { socialId = parts[1].Value, score = int.Parse(parts[2].Value, System.Globalization.CultureInfo.InvariantCulture) };
    }

    [Fact]
    public void TheBoardShowsTheLiveOwnRowWithTheProfilesCurrentName()
    {
        StartSession();
        // Has to come before Init, so that the filled board carries 100; adding 800 then gives the
        // 900 expected below.
        SetOwnScoreOnTheService(1, 100);
        Init(_board);
        BoardPlayer? added = null;
        _board.AddScore(800, p => added = p, e => Assert.Fail(e));
        PumpUntil(() => added != null);
        bool renamed = false;
        var player = Social.Instance.GetPlayer();
        player.playerName = "Bricky";
        Social.Instance.UpdatePlayer(player, () => renamed = true, Assert.Fail, Assert.Fail);
        PumpUntil(() => renamed);
        LeaderboardContainer? board = null;

        _board.GetLeaderboard(c => board = c, e => Assert.Fail(e));

        Assert.Equal(1, BoardRequests);
        // Both the name and the score changed after the only fetch, so they come from the client's
        // live data. In the tie at 900 Maple stays ahead of the own row.
        Assert.Equal(["Maple 900", "Bricky 900", "Juniper 640", "Quill 380", "Rook 120"],
            board!.global!.GetRecords().Select(r => $"{r.playerName} {r.score}"));
        Assert.Equal(900, Service.Leaderboards.ScoreOf(1, OwnSocialId));
    }

    [Fact]
    public void AnAddedScoreIsAnsweredWithTheLocalSumAndThenTakesTheServicesScore()
    {
        StartSession();
        SetOwnScoreOnTheService(1, 10);
        Init(_board);
        // Lets the two sides differ: the client still holds 10 from Init while the service now has
        // 9.
        SetOwnScoreOnTheService(1, 9);
        BoardPlayer? answered = null;

        _board.AddScore(5, p => answered = p, e => Assert.Fail(e));
        PumpUntil(() => answered != null);

        // The answer is the local sum 10 + 5 = 15, while the service reckons 9 + 5 = 14 and the
        // own row takes that over. The answered row keeps its 15, so it is not the live row.
        Assert.Equal(15, answered!.score);
        Assert.Equal(14, _board.GetBoardPlayer()!.score);
    }

    [Fact]
    public void AScoreIsNotSetOnABoardWithASchedule()
    {
        // A value in Next gives the board a schedule, which is enough for SetScore to refuse on
        // the client, before any score request is sent.
        Service.Leaderboards.Add(new LeaderboardBoard { Id = 2, Next = 1_750_000_000 }.WithBots(("Maple", "NL", 50)));
        var scheduled = new Leaderboard(2);
        Init(scheduled);
        string? error = null;

        scheduled.SetScore(70, _ => Assert.Fail("no score on a scheduled board"), e => error = e);

        Assert.Equal(1_750_000_000, scheduled.GetNextUnixSeconds());
        Assert.Equal("Can not set score to scheduled tournament!", error);
        Assert.Empty(Service.Journal.To("/proxy/api/v1/leaderboard/2/score"));
    }

    [Fact]
    public void ASetScoreAnswersWithTheOwnRowAndAFailureKeepsTheLocalScore()
    {
        StartSession();
        Init(_board);
        BoardPlayer? set = null;
        string? error = null;

        _board.SetScore(70, p => set = p, e => Assert.Fail(e));
        PumpUntil(() => set != null);
        Service.Faults = new ServiceFaults { Drop = true };
        _board.SetScore(90, _ => Assert.Fail("no answer"), e => error = e);
        PumpUntil(() => error != null);

        Assert.Equal(70, set!.score);
        Assert.Equal(70, Service.Leaderboards.ScoreOf(1, OwnSocialId));
        // The local row takes 90 without waiting for the service and is not set back when the
        // request fails, so it differs from the 70 stored there.
        Assert.Equal(90, _board.GetBoardPlayer()!.score);
    }
}
