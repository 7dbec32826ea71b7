using Newtonsoft.Json;

namespace Skelvane.Game.Puzzle;

public enum LevelType
{
    Normal = 0,
    Booster = 1,
    Feature = 2,
    Hard = 3,
    VeryHard = 4,
}

/// <summary>A booster or feature that unlocks at some point of the level flow, with what its popup shows.</summary>
public sealed class PopupConfig
{
    /// <summary>Booster records are named "Time Freeze", "Propeller" and "Magnet".</summary>
    public string name = "";

    /// <summary>The level number at which it unlocks; computed by the flow's set-up.</summary>
    public int levelToUnlock;

    /// <summary>A booster's unlock level number from remote configuration, or the id of the level that introduces a feature.</summary>
    public int levelToUnlockID;

    /// <summary>Sprite shown by the popup, by name.</summary>
    public string? icon;

    public string text = "";
}

/// <summary>{"List":["Level 1",...]}: the stored form of the played-level lists.</summary>
public sealed class JsonStringList
{
    public List<string> List = [];

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.None);
}

/// <summary>{"List":[1,2,...]}: the form of the remote level orders.</summary>
public sealed class JsonIntList
{
    public List<int> List = [];

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.None);
}

/// <summary>Shows the unlock popups that the level flow finds due at a level's start.</summary>
public interface IUnlockPopups
{
    void ShowBooster(PopupConfig config);
    void ShowFeature(PopupConfig config);
}
