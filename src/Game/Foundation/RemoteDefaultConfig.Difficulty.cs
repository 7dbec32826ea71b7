using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Foundation;

public sealed partial class RemoteDefaultConfig
{
    /// <summary>
    /// The difficulty of level file <paramref name="levelId"/>: the remote hardness entry when usable, else the level
    /// file's own difficulty, else normal. Never throws; a missing file is not logged.
    /// </summary>
    public LevelDifficultyType GetDifficultyType(int levelId) =>
        GetDifficultyType<LevelDifficultyType>(levelId, LevelFile.LoadDifficulty);

    /// <summary>
    /// The difficulty of level file <paramref name="levelId"/>: the remote hardness entry "Level {id}" when it names a
    /// single defined difficulty (by name, any capitalisation, or by its number); otherwise the level file's own
    /// difficulty from <paramref name="levelFileDifficulty"/> (null when there is no file); otherwise the first
    /// member (normal). Never throws. The level record's difficulty enumeration is the type argument, so this
    /// record does not depend on the level code.
    /// </summary>
    public TDifficulty GetDifficultyType<TDifficulty>(int levelId, Func<int, TDifficulty?>? levelFileDifficulty)
        where TDifficulty : struct, Enum
    {
        if (TryGetRemoteDifficulty(allLevelHardness, levelId, out TDifficulty remote)) return remote;
        if (levelFileDifficulty != null)
        {
            try
            {
                var fromFile = levelFileDifficulty(levelId);
                if (fromFile.HasValue) return fromFile.Value;
            }
            catch (Exception ex)
            {
                Log.Warning($"[CONFIG] Difficulty of level {levelId} could not be read from its file: {ex.Message}");
            }
        }
        return default;
    }

    /// <summary>Reads the entry "Level {id}" of the remote hardness JSON; false for "null", bad JSON or an unusable entry.</summary>
    public static bool TryGetRemoteDifficulty<TDifficulty>(string? hardnessJson, int levelId, out TDifficulty difficulty)
        where TDifficulty : struct, Enum
    {
        difficulty = default;
        if (string.IsNullOrWhiteSpace(hardnessJson) || hardnessJson == NullText) return false;
        JToken entry;
        try
        {
            if (JToken.Parse(hardnessJson) is not JObject root) return false;
            var name = string.Format(CultureInfo.InvariantCulture, "Level {0}", levelId);
            if (!root.TryGetValue(name, StringComparison.Ordinal, out entry!)) return false;
        }
        catch (JsonException)
        {
            return false;
        }
        switch (entry.Type)
        {
            case JTokenType.String:
                return TryParseDifficulty(entry.Value<string>(), out difficulty);
            case JTokenType.Integer:
                return TryFromNumber(entry.ToString(Formatting.None), out difficulty);
            default:
                return false;
        }
    }

    /// <summary>A single defined member by name (capitalisation ignored) or by number; combined names and undefined numbers are refused.</summary>
    public static bool TryParseDifficulty<TDifficulty>(string? text, out TDifficulty difficulty) where TDifficulty : struct, Enum
    {
        difficulty = default;
        var s = text?.Trim();
        if (string.IsNullOrEmpty(s)) return false;
        foreach (var name in Enum.GetNames<TDifficulty>())
        {
            if (!string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) continue;
            difficulty = Enum.Parse<TDifficulty>(name);
            return true;
        }
        return TryFromNumber(s, out difficulty);
    }

    private static bool TryFromNumber<TDifficulty>(string s, out TDifficulty difficulty) where TDifficulty : struct, Enum
    {
        difficulty = default;
        if (!long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) return false;
        object value;
        try { value = Enum.ToObject(typeof(TDifficulty), n); }
        catch (ArgumentException) { return false; }
        var d = (TDifficulty)value;
        // the round trip refuses numbers that do not fit the underlying type
        if (!Enum.IsDefined(d) || Convert.ToInt64(d, CultureInfo.InvariantCulture) != n) return false;
        difficulty = d;
        return true;
    }
}
