namespace Skelvane.Game.Progression;

/// <summary>Why a level ended or was left. The member's name is sent as the fail reason; never renumber.</summary>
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

/// <summary>The retry variant handed from the result and retry screens on.</summary>
public enum RetryType
{
    TryAgain = 0,
    Retry = 1,
    Quit = 2,
}
