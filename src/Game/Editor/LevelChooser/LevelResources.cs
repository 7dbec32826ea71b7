using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>The level files there are ("Levels/Level {N}"), shipped and in the resource overlay, by their numbers.</summary>
internal static class LevelResources
{
    public const string LogTag = "[Levels]";

    /// <summary>
    /// The numbers of every text resource under "Levels", in ascending order: the number after the first space of
    /// the name. A resource whose name has none is left out with a warning.
    /// </summary>
    public static List<int> Numbers()
    {
        var numbers = new List<int>();
        foreach (var text in Resources.LoadAll<TextAsset>(LevelFile.Folder))
        {
            if (TryNumberOf(text.Name, out int id)) numbers.Add(id);
            else Log.Warning($"{LogTag} \"{LevelFile.Folder}/{text.Name}\" has no level number after its first space; it is left out.");
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>"Level 12" gives 12.</summary>
    public static bool TryNumberOf(string name, out int id)
    {
        id = 0;
        int blank = name.IndexOf(' ');
        return blank >= 0 && int.TryParse(name.AsSpan(blank + 1), NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>
    /// Writes a copy of level 1 as a new level file numbered one past the highest there is (so a gap in the numbers
    /// never lets it replace a level), through <see cref="LevelFile.Save"/> into the writable resources.
    /// </summary>
    public static bool AddCopyOfFirst()
    {
        var path = LevelFile.PathOf(1);
        var source = Resources.Exists(path) ? Resources.Load<TextAsset>(path) : null;
        if (source == null)
        {
            Log.Error($"{LogTag} No new level: \"{path}\" is missing.");
            return false;
        }
        if (!LevelFile.TryRead(source.Text, out var record, out var error) || record == null)
        {
            Log.Error($"{LogTag} No new level: \"{path}\" could not be read ({error}).");
            return false;
        }
        var numbers = Numbers();
        int id = numbers.Count == 0 ? 1 : numbers[^1] + 1;
        return LevelFile.Save(id, record);
    }
}
