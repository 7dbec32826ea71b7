namespace Skelvane.Game.Progression;

/// <summary>The retry variant handed from the result and retry screens on.</summary>
public enum RetryType
{
    TryAgain = 0,
    Retry = 1,
    Quit = 2,
}
