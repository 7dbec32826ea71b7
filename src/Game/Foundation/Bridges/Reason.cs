namespace Skelvane.Game.Foundation;

/// <summary>Why a level ended; its member name is sent as the fail reason.</summary>
public enum Reason
{
    Win = 0,
    TimeOut = 1,
    Bomb = 2,
    Retry = 3,
    Quit = 4,
    Dynamite = 5,
    TryAgain = 6,
    KeyPressed = 7,
}

/// <summary>The outcome of the rewarded video that is running or ran last.</summary>
public enum AdsStatus
{
    none = 0,
    started = 1,
    failed = 2,
    completed = 3,
}
