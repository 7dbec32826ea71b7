using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The pre-booster configuration parsed from the remote texts at start-up (and again by the editor's play loader).
/// It serves the whole run; a new host clears it. A text that is "null", empty or broken leaves its record out, with
/// one log line: without the main record the module is off, without a type's record that type is off.
/// </summary>
public static class PreBoosterConfigManager
{
    public const string Tag = "[PreBooster]";

    public static PreBoosterMainConfig? MainConfig;

    public static ExtraTimeConfig? ExtraTime { get; set; }
    public static ShrinkConfig? Shrink { get; set; }
    public static ClearLineConfig? ClearLine { get; set; }

    /// <summary>The per-type records that are present, in the order extra time, shrink, clear line.</summary>
    public static List<PBConfigBase> ConfigList { get; set; } = [];

    static PreBoosterConfigManager()
    {
        GameHost.Resetting += () =>
        {
            MainConfig = null;
            ExtraTime = null;
            Shrink = null;
            ClearLine = null;
            ConfigList = [];
        };
    }

    public static void Initialize(RemoteDefaultConfig config)
    {
        MainConfig = RemoteRecord.Parse<PreBoosterMainConfig>(config?.PreBoosterMainConfig, MorvRemoteConfig.PreBoosterMainConfigKey, "the pre-booster module is off");
        ExtraTime = ParseType<ExtraTimeConfig>(config?.PreBoosterExtraTime, MorvRemoteConfig.PreBoosterExtraTimeKey, PreBoosterType.ExtraTime);
        Shrink = ParseType<ShrinkConfig>(config?.PreBoosterShrink, MorvRemoteConfig.PreBoosterShrinkKey, PreBoosterType.Shrink);
        ClearLine = ParseType<ClearLineConfig>(config?.PreBoosterClearLine, MorvRemoteConfig.PreBoosterClearLineKey, PreBoosterType.ClearLine);

        // the editor initialises again on every return from a play test: the list starts over each time
        var list = new List<PBConfigBase>(3);
        if (ExtraTime != null) list.Add(ExtraTime);
        if (Shrink != null) list.Add(Shrink);
        if (ClearLine != null) list.Add(ClearLine);
        ConfigList = list;
    }

    /// <summary>The configuration of the type, or null (none configured, or not a type).</summary>
    public static PBConfigBase? GetConfigData(PreBoosterType type) => type switch
    {
        PreBoosterType.ExtraTime => ExtraTime,
        PreBoosterType.Shrink => Shrink,
        PreBoosterType.ClearLine => ClearLine,
        _ => null,
    };

    private static T? ParseType<T>(string? text, string key, PreBoosterType type) where T : PBConfigBase
    {
        var parsed = RemoteRecord.Parse<T>(text, key, $"{type} is off");
        parsed?.Normalize();
        return parsed;
    }
}

/// <summary>
/// Reads one remote JSON text into its record: "null", empty and broken texts give null with one log line
/// (information for a key left unset, a warning for a broken text), so nothing throws at start-up.
/// </summary>
internal static class RemoteRecord
{
    public static T? Parse<T>(string? text, string key, string consequence) where T : class
    {
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == RemoteDefaultConfig.NullText)
        {
            Log.Info($"{PreBoosterConfigManager.Tag} No \"{key}\" configured: {consequence}.");
            return null;
        }
        if (Json.TryDeserialize<T>(text, out var value, out var error)) return value;
        Log.Warning($"{PreBoosterConfigManager.Tag} \"{key}\" could not be read ({error}): {consequence}.");
        return null;
    }
}
