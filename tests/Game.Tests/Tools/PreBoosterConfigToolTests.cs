/*
 * Runs the pre-booster config tool in process against a throwaway copy of the shipped content and
 * checks its exit codes, the files it writes and what it prints. The constructor lays out
 * Authoring and Resources folders side by side under a temporary root, and each test calls Run,
 * which hands the tool captured writers and a fixed clock. Results are read back as raw JSON, as
 * authoring records or through the game's own config managers. xunit builds a new instance for
 * each test case, so every case edits its own copy, and Dispose deletes it.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.PreBoosterAuthoring;

namespace Skelvane.Game.Tests.Tools;

public sealed class PreBoosterConfigToolTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string _root = Path.Combine(Path.GetTempPath(), "skelvane-pbtool-" + Guid.NewGuid().ToString("N"));
    private readonly string _authoring;
    private readonly string _defaultConfig;
    private readonly StringWriter _out = new();
    private readonly StringWriter _error = new();

    public PreBoosterConfigToolTests()
    {
        Log.ConsoleEnabled = false;
        GameHost.CreateHeadless();
        // a copy of the shipped content: the commands write beside their assets
        _authoring = Path.Combine(_root, "Authoring");
        Directory.CreateDirectory(_authoring);
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "Authoring"), "*.json"))
            File.Copy(file, Path.Combine(_authoring, Path.GetFileName(file)));
        // No command is given this path: serialize receives only the asset, so Resources has to
        // sit next to Authoring as it does in the shipped content.
        _defaultConfig = Path.Combine(_root, "Resources", "DefaultConfig.json");
        File.Copy(Path.Combine(Content, "Resources", "DefaultConfig.json"), _defaultConfig);
    }

    public void Dispose()
    {
        GameHost.Current?.Shutdown(false);
        // A file still held open raises IOException, which is swallowed so that leftover temporary
        // files cannot fail a test; other exception types still surface.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The clock is fixed at 2024-03-05 14:07:09, so dated names and headers can be compared
    /// exactly. Both writers collect output across calls within one test.
    /// </summary>
    private int Run(params string[] args) => PreBoosterConfigTool.Run(args, _out, _error, () => new DateTime(2024, 3, 5, 14, 7, 9));

    private string Asset(string name) => Path.Combine(_authoring, name + ".json");

    [Fact]
    public void EveryAssetIsWrittenIntoItsFieldAndReadsBackAsItsRecord()
    {
        var before = JObject.Parse(File.ReadAllText(_defaultConfig));
        string[] assets = ["PreBoosterMainConfig", "PreBoosterConfig.ExtraTime", "PreBoosterConfig.Shrink", "PreBoosterConfig.ClearLine", "ConsecutiveWinConfig"];
        foreach (var asset in assets) Assert.Equal(0, Run("serialize", Asset(asset)));

        var after = JObject.Parse(File.ReadAllText(_defaultConfig));
        // Pairs with the assets above by position: PreBoosterConfig.Shrink, for example, is
        // written to the field PreBoosterShrink.
        string[] fields = ["PreBoosterMainConfig", "PreBoosterExtraTime", "PreBoosterShrink", "PreBoosterClearLine", "ConsecutiveWinConfig"];
        // Compares names as a sequence, so writing a field must neither add a property nor move
        // one.
        Assert.Equal(before.Properties().Select(p => p.Name), after.Properties().Select(p => p.Name));
        foreach (var p in before.Properties().Where(p => !fields.Contains(p.Name)))
            Assert.True(JToken.DeepEquals(p.Value, after[p.Name]), p.Name);
        // Each field is a JSON string holding serialized JSON, not a nested object, hence the
        // cast.
        Assert.All(fields, f => Assert.DoesNotContain('\n', (string)after[f]!)); // compact

        // Has to precede the load, which would otherwise not look in the temporary copy that the
        // commands changed.
        Resources.Root = Path.Combine(_root, "Resources");
        var remote = Resources.Load<RemoteDefaultConfig>(RemoteDefaultConfig.ResourcePath)!;
        PreBoosterConfigManager.Initialize(remote);
        ConsecutiveWinConfigManager.Initialize(remote);

        var shrinkAsset = Json.Deserialize<PreBoosterSO>(File.ReadAllText(Asset("PreBoosterConfig.Shrink")))!;
        var shrink = PreBoosterConfigManager.Shrink!;
        Assert.True(PreBoosterConfigManager.MainConfig!.IsPreBoosterModuleActive);
        Assert.Equal((shrinkAsset.EnableLevel, shrinkAsset.Cost), (shrink.EnableLevel, shrink.Cost));
        Assert.Equal(shrinkAsset.Probability.Select(p => (p.Min, p.Max)), shrink.Probability.Select(p => (p.Min, p.Max)));
        Assert.Equal(shrinkAsset.BrickIdWeightDictionary, shrink.BrickIdWeightDictionary);
        Assert.DoesNotContain("BrickIdWeightDictionary", (string)after["PreBoosterClearLine"]!); // the weights go with shrink only
        Assert.Equal([PreBoosterType.ExtraTime, PreBoosterType.Shrink, PreBoosterType.ClearLine], PreBoosterConfigManager.ConfigList.Select(c => c.PreBoosterType));
        Assert.Equal(3, ConsecutiveWinConfigManager.Steps.Count);
        // The enum is stored as its number, so shrink appears as 1, directly followed by
        // EnableLevel.
        Assert.Contains("\"PreBoosterType\":1,\"EnableLevel\":", (string)after["PreBoosterShrink"]!); // the record's member order
    }

    [Fact]
    public void ShufflingReordersTheIntervalsOfTheAssetInPlace()
    {
        var path = Asset("PreBoosterConfig.Shrink");
        // Read before the command runs, because the command overwrites this same file.
        var intervals = Json.Deserialize<PreBoosterSO>(File.ReadAllText(path))!.Probability;

        Assert.Equal(0, Run("shuffle-intervals", path, "--seed", "3"));

        var shuffled = Json.Deserialize<PreBoosterSO>(File.ReadAllText(path))!.Probability;
        // The expected order comes from the game's own shuffle with the same seed and the original
        // order, so tool and game have to agree.
        var expected = PreBoosterProbability.GetShuffledProbabilities(3, intervals);
        Assert.Equal(expected.Select(p => (p.Min, p.Max)), shuffled.Select(p => (p.Min, p.Max)));
        // Guards the check above: if seed 3 left these intervals in place, a command that wrote
        // nothing would pass too.
        Assert.NotEqual(intervals.Select(p => (p.Min, p.Max)), shuffled.Select(p => (p.Min, p.Max)));
    }

    [Fact]
    public void TheStreakSummaryIsADatedFileWhoseNameHoldsNoColon()
    {
        // Not created here, so the command has to make the folder itself.
        var folder = Path.Combine(_root, "dumps");

        Assert.Equal(0, Run("serialize-to-file", Asset("ConsecutiveWinConfig"), "--out", folder));

        var file = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal("CW_Config_2024.03.05_14-07-09.json", Path.GetFileName(file));
        var lines = File.ReadAllText(file).Split('\n');
        // The trailing space belongs to the format, and splitting on '\n' alone means a '\r'
        // before the line break would fail the comparison.
        Assert.Equal("Date Added: 2024.03.05_14:07:09 ", lines[0]);
        Assert.Equal("Step Count: 3 ", lines[1]);
        Assert.Equal("ConsecutiveWinConfig Step1: ExtraTime, ", lines[2]);
        Assert.Equal("ConsecutiveWinConfig Step3: ExtraTime, Shrink, ClearLine, ", lines[4]);
        Assert.Equal(["", "", ""], lines[5..8]);
        var json = string.Join('\n', lines[8..]);
        Assert.Equal(3, Json.Deserialize<ConsecutiveWinConfig>(json)!.Steps.Count);
        Assert.Contains("\n  \"Steps\"", json); // indented
        Assert.Equal("Data saved to: " + file, _out.ToString().Trim());
    }

    /// <summary>
    /// Code 2 is for a malformed command line (no asset, unknown command); code 1 is for a command
    /// that is well formed but cannot use its asset or option value.
    /// </summary>
    [Theory]
    [InlineData(2, "serialize")]
    [InlineData(2, "explode", "PreBoosterMainConfig")]
    [InlineData(1, "serialize", "Settings")]
    [InlineData(1, "shuffle-intervals", "ConsecutiveWinConfig")]
    [InlineData(1, "serialize-to-file", "PreBoosterConfig.Shrink")]
    [InlineData(1, "shuffle-intervals", "PreBoosterConfig.Shrink", "--seed", "three")]
    public void MistakesAreToldAndChangeNothing(int code, params string[] args)
    {
        // Only the second argument is an asset name to expand into a path; "--seed" and "three"
        // pass through unchanged, and the one-argument case has nothing to expand.
        if (args.Length > 1) args[1] = Asset(args[1]);
        var before = File.ReadAllText(_defaultConfig);

        Assert.Equal(code, Run(args));

        Assert.NotEqual("", _error.ToString());
        Assert.Equal(before, File.ReadAllText(_defaultConfig));
    }
}
