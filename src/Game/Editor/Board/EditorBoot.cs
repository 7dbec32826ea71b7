using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// A run that begins in the level editor instead of the game: its data stays in a folder of its own, so the
/// editor's start-up and the play-test keys never touch a player's progress, and the level files it writes go
/// into a writable copy of the resources, read before the shipped ones.
/// </summary>
public static class EditorBoot
{
    /// <summary>The editor's data folder, inside the player data folder.</summary>
    public const string DataFolderName = "Editor";

    /// <summary>The resource folder the editor writes into, inside its data folder, unless another is given.</summary>
    public const string OverlayFolderName = "EditorResources";

    public static string DataFolder(string playerDataFolder) => Path.Combine(playerDataFolder, DataFolderName);

    /// <summary>The overlay the editor writes into: the folder given, else "EditorResources" in the run's data folder.</summary>
    public static string OverlayFolder(string? given) =>
        !string.IsNullOrWhiteSpace(given) ? Path.GetFullPath(given) : Path.Combine(Application.PersistentDataPath, OverlayFolderName);

    /// <summary>The work that needs no frame: the game's scenes and content, and the editor's scene.</summary>
    public static void Prepare()
    {
        GameBoot.Prepare();
        EditorScene.Register();
    }

    /// <summary>Opens the editor scene; the option "level" (a level number) is loaded once it is up.</summary>
    public static void Start(IReadOnlyDictionary<string, string>? options = null)
    {
        GameSetup.Apply();
        Prepare();
        if (options != null && options.TryGetValue("level", out var text))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && id > 0) EditorScene.StartLevel = id;
            else Log.Warning($"[Editor] \"{text}\" is not a level number; the editor opens with an empty board.");
        }
        SceneManager.LoadScene(EditorScene.BuildIndex);
    }
}
