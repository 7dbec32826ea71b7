using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

// Temporary stand-ins until the pre-level popup and its tutorial are built.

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
    /// (the hand-off is saved); and in the menu the level view opens, as the main menu will do when it listens itself.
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
        if (!inLevel || Level.Instance == null)
            SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Level.GameConfig.PlayButtonFadeDuration);
    }
}

// Temporary stand-in until the pre-level tutorial is built.
public sealed class PreBoosterFTUE : Behaviour
{
    public void Handle() { }
}
