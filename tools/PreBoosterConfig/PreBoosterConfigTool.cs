/*
 * Turns authoring assets, which are JSON files, into config records and writes them where they are
 * needed. Run picks the command and turns the expected failures of that command into a message and
 * an exit code. The command checks the asset's kind by KindOf, loads it with Read and, except when
 * shuffling, calls Build for the finished record. Nothing is kept between calls: the results are
 * files on disk and lines on the given writer. Seed and clock can be passed in, which makes the
 * output repeatable.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.PreBoosters;

namespace Skelvane.PreBoosterAuthoring;

/// <summary>
/// The commands over the authoring assets. The kind of an asset is told by its file name: "PreBoosterMainConfig…",
/// "PreBoosterConfig…" (one file per type) or "ConsecutiveWinConfig…".
/// </summary>
public static class PreBoosterConfigTool
{
    public const string Usage =
        "usage: PreBoosterConfig <command> <asset.json> [options]\n" +
        "  serialize <asset> [--default-config FILE]   write the asset as compact JSON into its DefaultConfig field and print it\n" +
        "                                             (default: Resources/DefaultConfig.json beside the asset's folder)\n" +
        "  shuffle-intervals <asset> [--seed N]        shuffle the Probability list of a PreBoosterConfig asset in place\n" +
        "  serialize-to-file <asset> [--out DIR]       write a dated summary of a ConsecutiveWinConfig asset\n" +
        "                                             (default: Resources/ConsecutiveWinData beside the asset's folder)";

    /// <summary>
    /// Decides which class an asset is read as and which commands accept it. Type stands for the
    /// assets that come one per pre-booster type.
    /// </summary>
    private enum Kind { Main, Type, Streak }

    /// <summary>Runs one command; 0 on success, 1 for a mistake (told on <paramref name="error"/>), 2 for bad usage.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<DateTime>? clock = null)
    {
        if (args.Length < 2)
        {
            error.WriteLine(Usage);
            return 2;
        }
        var command = args[0];
        var asset = Path.GetFullPath(args[1]);
        var options = ReadOptions(args.AsSpan(2));
        try
        {
            switch (command)
            {
                case "serialize":
                    Serialize(asset, options.GetValueOrDefault("--default-config"), output);
                    return 0;
                case "shuffle-intervals":
                    // Without --seed the system's tick count is used, so runs differ. The seed is
                    // printed, and the same order can be had again from the same starting list.
                    ShuffleIntervals(asset, options.TryGetValue("--seed", out var seed) ? ParseSeed(seed) : Environment.TickCount, output);
                    return 0;
                case "serialize-to-file":
                    // The clock is asked in this command alone and falls back to local time.
                    SerializeToFile(asset, options.GetValueOrDefault("--out"), (clock ?? (() => DateTime.Now))(), output);
                    return 0;
                default:
                    error.WriteLine($"unknown command '{command}'\n{Usage}");
                    return 2;
            }
        }
        catch (Exception ex) when (ex is ToolException or IOException or UnauthorizedAccessException or JsonException)
        {
            // Mistakes in the input and file errors end here with their message alone; other
            // exceptions pass through the filter and keep their stack trace.
            error.WriteLine(ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Reads the rest of the command line as pairs of name and value; when an option is given
    /// twice, the later value replaces the earlier.
    /// </summary>
    private static Dictionary<string, string> ReadOptions(ReadOnlySpan<string> rest)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < rest.Length; i++)
        {
            if (rest[i] is not ("--default-config" or "--seed" or "--out") || i + 1 >= rest.Length)
                throw new ToolException($"unknown or incomplete option '{rest[i]}'\n{Usage}");
            // The index is evaluated before ++i, so the name is still the key when i moves on to
            // the value. The value is taken as it stands: "--out --seed" stores "--seed" as the
            // folder.
            options[rest[i]] = rest[++i];
        }
        return options;
    }

    /// <summary>
    /// Invariant culture keeps the result the same on any machine: "-5" is accepted, while "1.5"
    /// and numbers beyond the int range are refused.
    /// </summary>
    private static int ParseSeed(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : throw new ToolException($"--seed takes a whole number, not '{text}'");

    /// <summary>
    /// Looks at the file name alone, not at the content, and is case-sensitive. No prefix is the
    /// start of another, so the order of the tests does not matter.
    /// </summary>
    private static Kind KindOf(string asset)
    {
        var name = Path.GetFileName(asset);
        if (name.StartsWith("PreBoosterMainConfig", StringComparison.Ordinal)) return Kind.Main;
        if (name.StartsWith("PreBoosterConfig", StringComparison.Ordinal)) return Kind.Type;
        if (name.StartsWith("ConsecutiveWinConfig", StringComparison.Ordinal)) return Kind.Streak;
        throw new ToolException($"'{name}' is no PreBoosterMainConfig, PreBoosterConfig or ConsecutiveWinConfig asset");
    }

    /// <summary>
    /// Reports a missing file and unreadable JSON alike as a ToolException that names the path, so
    /// callers get a loaded object or no return at all.
    /// </summary>
    private static T Read<T>(string asset) where T : class
    {
        if (!File.Exists(asset)) throw new ToolException($"no asset at {asset}");
        if (!Json.TryDeserialize<T>(File.ReadAllText(asset), out var value, out var problem))
            throw new ToolException($"{asset} is not a {typeof(T).Name}: {problem}");
        return value!;
    }

    /// <summary>"Serialize and Log": the asset's record as compact JSON, written into the matching DefaultConfig field.</summary>
    public static void Serialize(string asset, string? defaultConfig, TextWriter output)
    {
        // The cast to object in the first arm lets the arms share one tuple type although their
        // records differ. The last arm takes whatever is left, so a new Kind would be treated as a
        // streak unless it gets its own arm.
        var (field, record) = KindOf(asset) switch
        {
            Kind.Main => ("PreBoosterMainConfig", (object)Read<PreBoosterMainConfigSO>(asset).Build()),
            Kind.Type => BuildType(Read<PreBoosterSO>(asset)),
            _ => ("ConsecutiveWinConfig", Read<ConsecutiveWinSO>(asset).Build()),
        };
        var json = Json.Serialize(record);
        var target = Path.GetFullPath(defaultConfig ?? Path.Combine(ContentFolderOf(asset), "Resources", "DefaultConfig.json"));
        // Written before anything is printed, so a failed write leaves no output that looks like
        // success.
        WriteField(target, field, json);
        output.WriteLine(json);
        output.WriteLine($"Written into {field} of {target}");
    }

    /// <summary>
    /// The field follows the type stored in the asset, not the file name. Build throws for an
    /// unknown type, so the last arm is reached by ClearLine alone.
    /// </summary>
    private static (string field, object record) BuildType(PreBoosterSO asset)
    {
        var record = asset.Build();
        var field = record.PreBoosterType switch
        {
            PreBoosterType.ExtraTime => "PreBoosterExtraTime",
            PreBoosterType.Shrink => "PreBoosterShrink",
            _ => "PreBoosterClearLine",
        };
        return (field, record);
    }

    // the other members and their order stay as they are
    private static void WriteField(string defaultConfig, string field, string value)
    {
        // The target must already exist; a mistyped path is reported and no new file with a single
        // field is created.
        if (!File.Exists(defaultConfig)) throw new ToolException($"no DefaultConfig at {defaultConfig}");
        var before = File.ReadAllText(defaultConfig);
        JObject config;
        try { config = JObject.Parse(before); }
        catch (JsonException ex) { throw new ToolException($"{defaultConfig} is not a JSON object: {ex.Message}"); }
        // Assigns a string, so the record is stored as escaped JSON text and not as a nested
        // object. An existing field keeps its place; a missing one is added at the end.
        config[field] = value;
        // Line feeds on every platform, and a final newline if the file had one, keep the
        // difference to the old file small.
        var text = config.ToString(Formatting.Indented).ReplaceLineEndings("\n") + (before.EndsWith('\n') ? "\n" : "");
        var temp = defaultConfig + ".tmp";
        File.WriteAllText(temp, text);
        // The full text is written beside the target first and then moved over it, so a write that
        // breaks off leaves the old config whole.
        File.Move(temp, defaultConfig, overwrite: true);
    }

    /// <summary>"Shuffle Intervals": the asset's Probability list in a new order, written back into the asset.</summary>
    public static void ShuffleIntervals(string asset, int seed, TextWriter output)
    {
        if (KindOf(asset) != Kind.Type) throw new ToolException("shuffle-intervals takes a PreBoosterConfig asset");
        var record = Read<PreBoosterSO>(asset);
        // Null entries are removed before the shuffle and are therefore gone from the asset once
        // it is written back.
        record.Probability = PreBoosterProbability.GetShuffledProbabilities(seed, (record.Probability ?? []).Where(p => p != null).ToList());
        // The whole asset is written anew from the loaded object, so layout made by hand gives way
        // to the serializer's.
        File.WriteAllText(asset, Json.Serialize(record, Json.Indented) + "\n");
        output.WriteLine($"Shuffled {record.Probability.Count} intervals of {record.PreBoosterType} (seed {seed.ToString(CultureInfo.InvariantCulture)}): " +
            string.Join(", ", record.Probability));
    }

    /// <summary>"Serialize to File": a dated summary of the steps and the indented record, as a text file.</summary>
    public static string SerializeToFile(string asset, string? outFolder, DateTime now, TextWriter output)
    {
        if (KindOf(asset) != Kind.Streak) throw new ToolException("serialize-to-file takes a ConsecutiveWinConfig asset");
        // Build drops null steps and gives a step without Items an empty list, which the loops
        // below rely on.
        var record = Read<ConsecutiveWinSO>(asset).Build();
        var folder = Path.GetFullPath(outFolder ?? Path.Combine(ContentFolderOf(asset), "Resources", "ConsecutiveWinData"));
        Directory.CreateDirectory(folder);

        var text = new StringBuilder();
        // In a format string ":" stands for the culture's time separator; the invariant culture
        // makes it a real colon.
        text.Append(CultureInfo.InvariantCulture, $"Date Added: {now:yyyy.MM.dd_HH:mm:ss} \n");
        text.Append(CultureInfo.InvariantCulture, $"Step Count: {record.Steps.Count} \n");
        for (int i = 0; i < record.Steps.Count; i++)
        {
            // Steps are numbered from 1 in the text, so index 0 reads as Step1.
            text.Append(CultureInfo.InvariantCulture, $"ConsecutiveWinConfig Step{i + 1}: ");
            foreach (var prize in record.Steps[i].Items) text.Append(CultureInfo.InvariantCulture, $"{prize.Type}, ");
            text.Append('\n');
        }
        text.Append("\n\n\n");
        text.Append(Json.Serialize(record, Json.Indented));

        // a file name without ":" (Windows refuses it); the text keeps the time as it reads
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"CW_Config_{now:yyyy.MM.dd_HH-mm-ss}.json"));
        // The name is exact to the second, so a second run within the same second and folder
        // overwrites the first.
        File.WriteAllText(path, text.ToString());
        output.WriteLine("Data saved to: " + path);
        return path;
    }

    // content/Authoring/X.json -> content
    private static string ContentFolderOf(string asset) => Path.GetDirectoryName(Path.GetDirectoryName(asset)!)!;
}
