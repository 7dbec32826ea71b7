/*
 * Exercises the static Orvasti services: remote values, start-up events, analytics, the saved
 * record, grants and the connection event. Tests that expect files set PlatformFiles.Enabled
 * first; the headless ones leave it off and check that the disk is neither read nor written.
 * Saving and granting work on a registered or loaded record, for which SaveProbe serves. Events
 * raised by start-up, a grants file or a connection change are seen only after Host.Step, so tests
 * step the host before they check them.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Tests.Foundation;

namespace Skelvane.Game.Tests.Platform;

/// <summary>
/// A record with one property for each case the storage must handle: plain values, a setter that
/// can refuse, a value without a setter, and a grant target.
/// </summary>
public sealed class SaveProbe : IOrvastiStorage
{
    public int CurrentMoneyAmount { get; set; }
    public string CurrentLevelName { get; set; } = "null";
    public int HeartCount
    {
        get => _hearts;
        // Throwing on a negative value lets a test make one property fail during a load while the
        // others succeed.
        set => _hearts = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }
    /// <summary>
    /// Without a setter this can be written to the save but not restored from it.
    /// </summary>
    public int CurrentLevelReadOnly => 12;
    public int AddTazmoPassToken { get; set; }

    private int _hearts;
}

public class OrvastiTests : FoundationFixture
{
    /// <summary>
    /// A derived class's field initialisers run before the base constructor, so this captures the
    /// path before the fixture's set-up.
    /// </summary>
    private readonly string? _filePath = OrvastiRemoteConfig.FilePath;

    public OrvastiTests() : base(dataFolder: true) { }

    public override void Dispose()
    {
        OrvastiRemoteConfig.FilePath = _filePath;
        base.Dispose();
    }

    private void WriteRemote(string json) => File.WriteAllText(Path.Combine(DataDir, OrvastiRemoteConfig.DefaultFileName), json);

    [Fact]
    public void RemoteLookupsFromTheValuesFile()
    {
        // Without this the data folder file is ignored and each lookup would return its default.
        PlatformFiles.Enabled = true;
        WriteRemote("""
            {
              "count": 7, "count_text": "8", "count_float": 2.5, "count_bad": "eight", "huge": 99999999999,
              "ratio": 0.25, "ratio_text": "1.5", "flag": true, "flag_text": "False", "flag_num": 1,
              "text": "hello", "object": { "KeepPlayingPrice": [1, 2] }, "nothing": null
            }
            """);
        var r = Orvasti.RemoteConfig;
        Assert.Equal(7, r.GetInt("count", -1));
        Assert.Equal(8, r.GetInt("count_text", -1));
        // A value that is no whole number, or is too large like 99999999999, gives the caller's
        // default: 2.5 yields -1 and is not cut to 2.
        Assert.Equal(-1, r.GetInt("count_float", -1));
        Assert.Equal(-1, r.GetInt("count_bad", -1));
        Assert.Equal(-1, r.GetInt("huge", -1));
        Assert.Equal(-1, r.GetInt("missing", -1));
        Assert.Equal(0.25f, r.GetFloat("ratio", -1));
        Assert.Equal(1.5f, r.GetFloat("ratio_text", -1));
        Assert.Equal(7f, r.GetFloat("count", -1));
        Assert.True(r.GetBool("flag", false));
        Assert.False(r.GetBool("flag_text", true));
        // The number 1 counts as true, while text that is no boolean, such as "hello" below, falls
        // back to the default.
        Assert.True(r.GetBool("flag_num", false));
        Assert.True(r.GetBool("text", true));
        Assert.Equal("hello", r.GetString("text", "d"));
        // A nested object comes back as compact JSON text, so a caller can parse it further.
        Assert.Equal("{\"KeepPlayingPrice\":[1,2]}", r.GetString("object", "d"));
        Assert.Equal("7", r.GetString("count", "d"));
        // An explicit JSON null is treated like a missing key.
        Assert.Equal("d", r.GetString("nothing", "d"));
        Assert.True(r.LoadedFromFile);
    }

    [Fact]
    public void RemoteValuesTakeEffectInTheSync()
    {
        var file = Path.Combine(DataDir, "elsewhere.json");
        File.WriteAllText(file, """{ "life_max_amount": 9, "keep_playing_price": { "KeepPlayingPrice": [5, 6] }, "admin_panel_on": "true" }""");
        // A file named this way is read although PlatformFiles.Enabled stays off; the switch
        // matters for the default file in the data folder.
        OrvastiRemoteConfig.FilePath = file; // the desktop's --remote-config
        Orvasti.Init(false, false);
        var config = new RemoteDefaultConfig();
        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(config));
        Assert.Equal(9, config.lifeMaxAmount);
        // The list is unwrapped from the object's KeepPlayingPrice member, not read from the
        // top-level key directly.
        Assert.Equal([5, 6], config.keepPlayingPrice);
        Assert.True(config.adminPanelOn);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": ")]
    public void ABrokenValuesFileMeansNoRemoteValues(string text)
    {
        PlatformFiles.Enabled = true;
        LoggedErrors.Expect("[Orvasti] Remote values file");
        WriteRemote(text);
        Assert.Equal(0, Orvasti.RemoteConfig.Count);
        Assert.Equal(3, Orvasti.RemoteConfig.GetInt("a", 3));
        Assert.True(Logs.Has(LogLevel.Error, "[Orvasti] Remote values file"));
    }

    [Fact]
    public void HeadlessRunsIgnoreTheDataFolderFile()
    {
        WriteRemote("{ \"life_max_amount\": 9 }");
        Assert.Equal(0, Orvasti.RemoteConfig.Count);
    }

    [Fact]
    public void StartUpEventsArriveOnTheNextFrame()
    {
        var seen = new List<string>();
        Orvasti.OnInitialized += () => seen.Add("init");
        Orvasti.OnOpenResult += (consent, _) => seen.Add("open " + consent);
        Orvasti.OnRemoteConfigLoaded += () => seen.Add("remote");
        Assert.False(Orvasti.CoreExists);
        Orvasti.Init(false, false);
        Assert.True(Orvasti.CoreExists);
        // Init only makes the core exist; the three events wait for the next step, so handlers
        // added right after Init would still hear them.
        Assert.Empty(seen);
        Host.Step(0.016f);
        Assert.Equal(["init", "open False", "remote"], seen);
    }

    [Fact]
    public void AnalyticsReachSinksAndTheLogFile()
    {
        PlatformFiles.Enabled = true;
        using var sink = new CapturingAnalyticsSink();
        Orvasti.Event("level_hint", 4, new OrvastiParams().Add("id", "x").Add("count", 2).Add("ratio", 0.5));
        Orvasti.Transaction("coin", 4, -100, 250, "shop");
        Orvasti.LevelFailed(4, "Level 9", new OrvastiParams().Add("reason", "TimeOut"));

        var r = sink.Records;
        Assert.Equal([OrvastiAnalyticsKind.Event, OrvastiAnalyticsKind.Transaction, OrvastiAnalyticsKind.LevelFailed], r.Select(x => x.Kind));
        // The int 2 arrives as a long, hence 2L, while the double 0.5 keeps its type.
        Assert.Equal(2L, r[0].Parameters["count"]);
        Assert.Equal(0.5, r[0].Parameters["ratio"]);
        Assert.Equal((-100L, 250L, "shop"), (r[1].Amount, r[1].FinalAmount, r[1].Source));

        // The log holds one JSON object per line, so three calls give three lines that parse
        // separately.
        var lines = File.ReadAllLines(Path.Combine(DataDir, Orvasti.AnalyticsFileName));
        Assert.Equal(3, lines.Length);
        var first = JObject.Parse(lines[0]);
        Assert.Equal("level_hint", (string?)first["name"]);
        Assert.Equal("x", (string?)first["params"]!["id"]);
        Assert.Equal(250, (int)JObject.Parse(lines[1])["finalAmount"]!);
    }

    [Fact]
    public void StorageSavesAtomicallyAndRestoresValueByValue()
    {
        PlatformFiles.Enabled = true;
        var saved = new SaveProbe { CurrentMoneyAmount = 120, CurrentLevelName = "Level 3", HeartCount = 4 };
        Orvasti.RegisterStorage(saved);
        Assert.True(Orvasti.SaveStorage());
        var path = Path.Combine(DataDir, Orvasti.StorageFileName);
        Assert.Equal(12, (int)JObject.Parse(File.ReadAllText(path))["CurrentLevelReadOnly"]!);
        // A leftover .tmp would mean that the written text was never moved into its final place.
        Assert.False(File.Exists(path + ".tmp"));

        // one value the record refuses does not cost the others
        var doc = JObject.Parse(File.ReadAllText(path));
        // The setter refuses -3, so HeartCount stays at 0 while the money and the level name are
        // still restored, with a warning that names the property.
        doc["HeartCount"] = -3;
        File.WriteAllText(path, doc.ToString());
        var restored = new SaveProbe();
        Orvasti.LoadStorage(restored);
        Assert.Equal((120, "Level 3", 0), (restored.CurrentMoneyAmount, restored.CurrentLevelName, restored.HeartCount));
        Assert.True(Logs.Has(LogLevel.Warning, "HeartCount"));

        saved.CurrentMoneyAmount = 5;
        // Saving over an existing file is what produces the .bak copy checked below.
        Orvasti.RegisterStorage(saved);
        Assert.True(Orvasti.SaveStorage());
        Assert.True(File.Exists(path + ".bak"));
    }

    [Fact]
    public void ADamagedSaveRestoresNothingAndStaysOnDisk()
    {
        PlatformFiles.Enabled = true;
        var path = Path.Combine(DataDir, Orvasti.StorageFileName);
        File.WriteAllText(path, "{ \"CurrentMoneyAmount\": 5");
        // The starting value 1 differs from the 5 in the cut-off text, so a partial restore would
        // show. The damaged file must also keep its exact content.
        var record = new SaveProbe { CurrentMoneyAmount = 1 };
        LoggedErrors.Expect("[Orvasti] The saved record could not be read");
        Orvasti.LoadStorage(record);
        Assert.Equal(1, record.CurrentMoneyAmount);
        Assert.Equal("{ \"CurrentMoneyAmount\": 5", File.ReadAllText(path));
        Assert.True(Logs.Has(LogLevel.Error, "[Orvasti] The saved record could not be read"));
    }

    [Fact]
    public void GrantsFileIsClaimedOnceAfterTheLoad()
    {
        PlatformFiles.Enabled = true;
        File.WriteAllText(Path.Combine(DataDir, Orvasti.GrantsFileName), "{ \"AddTazmoPassToken\": 30 }");
        int claimed = 0;
        var record = new SaveProbe();
        Orvasti.OnCollectibleClaimed += () => claimed++;
        Orvasti.LoadStorage(record);
        // The load does not raise the claim event itself; it comes with the next step, which gives
        // the game time to finish with the loaded record.
        Assert.Equal(0, claimed);
        Host.Step(0.016f);
        Assert.Equal(1, claimed);
        Assert.Equal(30, record.AddTazmoPassToken);
        // Deleting the file is what makes the grant a single one: a second claim finds nothing and
        // returns false.
        Assert.False(File.Exists(Path.Combine(DataDir, Orvasti.GrantsFileName)));
        Assert.False(Orvasti.ClaimGrantsFromFile());
        Assert.Equal(1, claimed);
    }

    [Fact]
    public void GrantsNeedARecordToLandIn()
    {
        int claimed = 0;
        Orvasti.OnCollectibleClaimed += () => claimed++;
        Assert.False(Orvasti.ClaimCollectibles(new JObject { ["AddTazmoPassToken"] = 3 }));
        Assert.Equal(0, claimed);
        var record = new SaveProbe();
        Orvasti.RegisterStorage(record);
        // With a record registered, a direct claim changes it and raises the event at once,
        // without a step.
        Assert.True(Orvasti.ClaimCollectibles(new JObject { ["AddTazmoPassToken"] = 3 }));
        Assert.Equal((1, 3), (claimed, record.AddTazmoPassToken));
    }

    [Fact]
    public void HeadlessStorageStaysInMemory()
    {
        var record = new SaveProbe { CurrentMoneyAmount = 77 };
        Orvasti.RegisterStorage(record);
        Assert.True(Orvasti.SaveStorage());
        Assert.False(File.Exists(Path.Combine(DataDir, Orvasti.StorageFileName)));
        // A second probe proves that the 77 comes from the saved copy in memory and not from the
        // same object.
        var back = new SaveProbe();
        Orvasti.LoadStorage(back);
        Assert.Equal(77, back.CurrentMoneyAmount);
    }

    [Fact]
    public void SavingWithoutARecordSavesNothing() => Assert.False(Orvasti.SaveStorage());

    [Fact]
    public void ConnectionEventFollowsReachability()
    {
        var seen = new List<bool>();
        Orvasti.OnInternetConnectionChanged += seen.Add;
        // The first step with the network up raises nothing; only changes after it count.
        Host.Step(0.016f);
        Application.InternetReachability = NetworkReachability.NotReachable;
        Host.Step(0.016f);
        // A second step with the network still down must not repeat the event, so only one false
        // is seen.
        Host.Step(0.016f);
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Host.Step(0.016f);
        Assert.Equal([false, true], seen);
    }
}
