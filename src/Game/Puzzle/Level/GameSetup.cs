using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the game puts into a fresh host before any of it runs: who the application is (store identifier,
/// product name, and the platform whose branches the game takes) and the game's collision-layer names.
/// A host starts from the engine's neutral answers, so every road into the game calls <see cref="Apply"/>
/// once its host exists: <see cref="GameBoot.Start"/>, the board scene, the desktop program (for its
/// developer scenes too), the test fixtures and the benchmark.
/// </summary>
public static class GameSetup
{
    public const string ProductName = "Skelvane";
    public const string StoreIdentifier = "com.morvgames.skelvane";

    /// <summary>The game's platform branches are written for Android; the desktop build answers as Android does.</summary>
    public const RuntimePlatform Platform = RuntimePlatform.Android;

    /// <summary>The environment variable that moves the player data folder (the desktop's --data-dir goes first).</summary>
    public const string DataDirVariable = "SKELVANE_DATA_DIR";

    /// <summary>Sets the game's identity and layer names in the current host; running it again changes nothing.</summary>
    public static void Apply()
    {
        Application.Identifier = StoreIdentifier;
        Application.ProductName = ProductName;
        Application.Platform = Platform;
        GameLayers.Register();
    }

    /// <summary>The player data folder: the one <see cref="DataDirVariable"/> names, else the game's folder in the user's application data.</summary>
    public static string DataFolder()
    {
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Application.UserDataFolder(ProductName);
    }
}
