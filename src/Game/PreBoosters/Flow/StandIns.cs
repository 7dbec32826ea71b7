using System.Collections;
using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

// Temporary stand-ins until the effects, the win streak's bag, the pre-level popup and its tutorial are built.

/// <summary>An effect that only logs what it would do and lands on the next frame.</summary>
public abstract class StandInEffect : PreBoosterBase
{
    public override void Apply(PreBoosterThemeItem? item, int pickIndex, Action onComplete)
    {
        Log.Info($"[PreBooster] {Type} applied (stand-in{(item != null ? ", prop from the bag" : "")}, pick {pickIndex}).");
        StartCoroutine(LandNextFrame(onComplete));
    }

    private IEnumerator LandNextFrame(Action onComplete)
    {
        yield return null;
        onComplete();
    }
}

// Temporary stand-in until the extra-time effect is built.
public sealed class ExtraTime : StandInEffect
{
    public override PreBoosterType Type => PreBoosterType.ExtraTime;
}

// Temporary stand-in until the shrink effect is built.
public sealed class Shrink : StandInEffect
{
    public override PreBoosterType Type => PreBoosterType.Shrink;
}

// Temporary stand-in until the clear-line effect is built.
public sealed class ClearLine : StandInEffect
{
    public override PreBoosterType Type => PreBoosterType.ClearLine;
}

// Temporary stand-in until the win streak is built: there is no bag to send, so the bag step ends at once.
public sealed class ConsecutiveWinHandler : Behaviour
{
    /// <summary>Sends the bag of the step (-1: the current step), then calls <paramref name="onComplete"/>.</summary>
    public void SendBag(int step, Action onComplete) => onComplete();
}

// Temporary stand-in until the pre-level popup is built: nothing to choose, Play is pressed at once.
public sealed class PreBoosterPopup : Behaviour
{
    /// <summary>Raised when Play is pressed.</summary>
    public event Action? OnPlayButtonPressed;

    private RetryType? _retryTypeCache;

    public RetryType? RetryType => _retryTypeCache;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Initialize(RetryType? retryType)
    {
        if (retryType.HasValue) _retryTypeCache = retryType;
    }

    /// <summary>Play with nothing selected: the level starts as the popup's Play would start it.</summary>
    public void PlayWithoutChoice()
    {
        Hide();
        StartLevel(this);
    }

    /// <summary>
    /// What Play does once the choice is handed over: in the level view the level restarts; the listeners hear of it
    /// (the hand-off is saved, and in the menu the main menu starts its way into the level).
    /// </summary>
    internal static void StartLevel(PreBoosterPopup? popup)
    {
        bool inLevel = SceneTransition.LoadingScene == SceneToLoad.Game;
        if (inLevel) Level.Instance?.RestartLevel();
        if (popup != null)
        {
            try { popup.OnPlayButtonPressed?.Invoke(); }
            catch (Exception ex) { Log.Error($"[PreBooster] A Play handler failed: {ex.Message}"); }
        }
        else
        {
            PreBoosterManager.RaisePlayButtonPressed();
        }
    }
}

// Temporary stand-in until the pre-level tutorial is built.
public sealed class PreBoosterFTUE : Behaviour
{
    public void Handle() { }
}
