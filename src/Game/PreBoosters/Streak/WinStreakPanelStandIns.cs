using Skelvane.Engine;
using Skelvane.Game.Progression;

namespace Skelvane.Game.PreBoosters;

// Temporary stand-in until the win-streak panels are built: the lose screen's gift view, which has nothing to explain
// yet. The result screen asks it before its retry goes on.
public sealed class LostGiftHandler : Behaviour
{
    /// <summary>Whether the view has something to show first (it then shows it, and the retry waits for the next tap).</summary>
    public bool ShouldHandle() => false;
}

// Temporary stand-in until the win-streak panels are built: the warning before a retry or quit loses a streak or
// season-pass step never needs to show yet.
public static class ConsecutiveWinQuitPopup
{
    /// <summary>Whether the warning must show for this retry face (it then opens itself).</summary>
    public static bool NeedToShow(RetryType type) => false;
}
