using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.SeasonPass;

/// <summary>Season-pass tracks written as the shipped asset and as the five remote texts.</summary>
public static class Tracks
{
    public static readonly DateTime Initial = new(2025, 8, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>Ten steps, the last (Id 9) at 300 tokens; the default bank (500 tokens, 10 per step).</summary>
    public static readonly int[] Ten = [0, 20, 50, 80, 110, 150, 190, 230, 260, 300];

    /// <summary>
    /// A track with a step per cost: the free tier of step i gives 10 × (i + 1) coins, the gold tier one magnet.
    /// </summary>
    public static string Asset(int[] costs, bool active = true, int intro = 1, int enable = 1, DateTime? initial = null, string? bank = null)
    {
        var steps = new JArray();
        for (int i = 0; i < costs.Length; i++)
            steps.Add(new JObject
            {
                ["Id"] = i,
                ["TokenCost"] = costs[i],
                ["TierContainer"] = new JArray(
                    Tier(i, SeasonPassTier.Free, Item(ItemType.Coin, 10 * (i + 1))),
                    Tier(i, SeasonPassTier.Gold, Item(ItemType.Magnet, 1))),
            });
        var config = new JObject
        {
            ["InitialDate"] = (initial ?? Initial).ToString("o"),
            ["IsActive"] = active,
            ["IntroLevel"] = intro,
            ["EnableLevel"] = enable,
            ["TokenConfig"] = new JObject { ["NormalLevelTokenPrize"] = 1, ["HardLevelTokenPrize"] = 3, ["VeryHardLevelTokenPrize"] = 5 },
            ["BonusBankConfig"] = bank != null ? JObject.Parse(bank) : new JObject { ["TotalTokenCost"] = 500, ["LevelTokenCost"] = 10, ["GoldIncreasePerToken"] = 10, ["ItemsToEarn"] = new JArray(Item(ItemType.Coin, 5000)) },
            ["SeasonPassLevels"] = steps,
        };
        return config.ToString();
    }

    public static JObject Item(ItemType type, int amount, bool infinite = false) =>
        new() { ["IsInfinite"] = infinite, ["ItemType"] = (int)type, ["Amount"] = amount };

    private static JObject Tier(int id, SeasonPassTier tier, params JObject[] items) =>
        new() { ["LevelId"] = id, ["Tier"] = (int)tier, ["chestSpIcon"] = 0, ["Items"] = new JArray(items) };

    /// <summary>The five remote texts of a track with these step-to-step token costs (every step has both item entries).</summary>
    public static void Remote(RemoteDefaultConfig remote, int[] tokensToPass, int enable = 1, int[]? stepIds = null)
    {
        stepIds ??= Enumerable.Range(0, tokensToPass.Length).ToArray();
        remote.SpMainConfig = new JObject { ["IsActive"] = true, ["IntroLevel"] = 1, ["EnableLevel"] = enable, ["InitialDate"] = Initial.ToString("o") }.ToString();
        remote.SpTokenCostList = new JObject
        {
            ["TokenCosts"] = new JArray(tokensToPass.Select((t, i) => new JObject { ["StepId"] = stepIds[i], ["TokenToPass"] = t })),
        }.ToString();
        remote.SpFreeItemList = new JObject
        {
            ["NormalLevelTokenPrize"] = 2,
            ["HardLevelTokenPrize"] = 4,
            ["VeryHardLevelTokenPrize"] = 6,
            ["ItemConfigs"] = new JArray(stepIds.Select(id => new JObject { ["StepId"] = id, ["ChestSpIcon"] = 0, ["Items"] = new JArray(Item(ItemType.Coin, 5)) })),
        }.ToString();
        remote.SpGoldItemList = new JObject
        {
            ["ItemConfigs"] = new JArray(stepIds.Select(id => new JObject { ["StepId"] = id, ["ChestSpIcon"] = 7, ["Items"] = new JArray(Item(ItemType.Life, 30)) })),
        }.ToString();
        remote.SpBonusBankConfig = "{}";
    }
}

/// <summary>
/// The running fixture with a season-pass track shipped (ten steps, playable from level 1), the server time known
/// (2025-08-10 12:00 UTC: season 0 of monthly seasons) and the record and configuration loaded as the start-up does.
/// </summary>
public abstract class SeasonPassFixture : RunningFixture
{
    protected static readonly DateTimeOffset Start = new(2025, 8, 10, 12, 0, 0, TimeSpan.Zero);
    protected DateTimeOffset Now = Start;
    protected readonly List<string> Raised = [];

    /// <summary>The time service's answer while the server time is not known yet (<c>timeKnown: false</c>).</summary>
    protected readonly TaskCompletionSource<TimeTransportResult> TimeAnswer = new();

    /// <summary>What the connectivity check answers.</summary>
    protected bool Connected = true;

    protected SeasonPassFixture(int[]? costs = null, bool load = true, bool timeKnown = true)
    {
        ServerTimer.DeviceUtcNow = () => Now;
        if (!timeKnown)
        {
            ServerTimer.ServiceHost = "time.test";
            ServerTimer.Transport = new ScriptedTime(() => TimeAnswer.Task);
        }
        ConnectivityCheck.Endpoint = new Uri("https://connectivity.test/generate_204");
        ConnectivityCheck.Transport = new ScriptedConnectivity(() => Connected);
        _ = ServerTimer.Instance;
        Host.Step(Frame);
        WriteResource(SpConfigManager.ResourcePath, Tracks.Asset(costs ?? Tracks.Ten));
        Levels(1, 2);
        CurrentGame.Lives = 5;
        SeasonPassManager.OnSeasonPassPurchased += () => Raised.Add("purchased");
        SeasonPassManager.OnSeasonStarted += () => Raised.Add("started");
        SeasonPassManager.OnSeasonEnd += () => Raised.Add("ended");
        SeasonPassManager.OnInitialized += () => Raised.Add("initialized");
        if (!load) return;
        SpUserDataManager.LoadUserData();
        SpConfigManager.LoadConfig(null);
    }

    public override void Dispose()
    {
        ServerTimer.ServiceHost = null;
        ConnectivityCheck.Endpoint = null;
        base.Dispose();
    }

    /// <summary>Gives the waiting time request its answer: the clock's time now.</summary>
    protected void AnswerTime() => TimeAnswer.SetResult(new TimeTransportResult(true, $"{{\"time\":\"{Now.ToUnixTimeMilliseconds()}\"}}"));

    protected static SeasonPassManager Manager => SeasonPassManager.Instance ?? throw new InvalidOperationException("no season-pass manager");

    /// <summary>Records of the named analytics event.</summary>
    protected IReadOnlyList<IReadOnlyDictionary<string, object>> Events(string name) =>
        Analytics.Records.Where(r => r.Name == name).Select(r => r.Parameters).ToList();

    /// <summary>Moves the server (here: device) clock; the timer takes it at its next poll.</summary>
    protected void SetTime(DateTimeOffset now)
    {
        Now = now;
        Host.RunFor(ServerTimer.PollInterval + 0.1f);
    }
}

/// <summary>A time service that answers what the test says.</summary>
public sealed class ScriptedTime(Func<Task<TimeTransportResult>> answer) : ITimeTransport
{
    /// <summary>Answers at once with the Unix milliseconds <paramref name="ms"/> gives.</summary>
    public static ScriptedTime At(Func<long> ms) => new(() => Task.FromResult(new TimeTransportResult(true, $"{{\"time\":\"{ms()}\"}}")));

    public Task<TimeTransportResult> GetAsync(Uri url, CancellationToken cancellation) => answer();
}

/// <summary>A connectivity check that answers what the test says.</summary>
public sealed class ScriptedConnectivity(Func<bool> connected) : IConnectivityTransport
{
    public Task<bool> HeadAsync(Uri url, CancellationToken cancellation) => Task.FromResult(connected());
}
