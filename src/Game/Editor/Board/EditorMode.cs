namespace Skelvane.Game.Editor;

/// <summary>The editor's tools: one page per mode; <see cref="None"/> shows no page.</summary>
public enum EditorMode
{
    AddBrick = 0,
    AddSettler = 1,
    AddLockNKey = 2,
    AddElevator = 3,
    ChangeBoard = 4,
    AddHammerNCrate = 5,
    RopeNScissors = 6,
    AddColorPath = 7,
    AddBarricade = 8,
    PlugMan = 9,
    None = 10,
}

/// <summary>Where the mouse ray looks for a component on what it hit.</summary>
public enum FindIn
{
    /// <summary>On the hit collider's own object.</summary>
    None = 0,

    /// <summary>On it or below it.</summary>
    Children = 1,

    /// <summary>On it or above it.</summary>
    Parent = 2,
}
