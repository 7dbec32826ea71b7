using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The popup before a level: title and theme of the level's type, what a retry costs, the three pre-booster buttons,
/// the win-streak panel and Play. An object of the game scene, shown and hidden by <see cref="PreBoosterManager"/>,
/// never destroyed. Play hands the chosen units to the level once per opening.
/// </summary>
public sealed class PreBoosterPopup : Behaviour
{
    /// <summary>Raised when Play is pressed.</summary>
    public event Action? OnPlayButtonPressed;

    public List<PreBoosterButton> _buttons = [];
    public ConsecutiveWinUIHandler? consecutiveWinUIHandler;
    public PreBoosterPopupUIHandler? _preBoosterPopupUIHandler;
    public RectTransform? insideBgr;

    private RetryType? _retryTypeCache;
    private Tween _scaleTween;

    // Play and the exit act once per opening: a double tap must not hand the choice over twice
    private bool _choiceMade;

    public RetryType? RetryType => _retryTypeCache;

    /// <summary>The popup is up.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        _scaleTween.Kill();
        GameObject.SetActive(false);
    }

    protected override void OnDestroy() => _scaleTween.Kill();

    /// <summary>
    /// Opens with the retry type, or the one remembered from an earlier opening of this scene: the theme and texts,
    /// the streak panel, the buttons from the stored records, and the body growing in.
    /// </summary>
    public void Initialize(RetryType? retryType)
    {
        if (retryType.HasValue) _retryTypeCache = retryType;
        _choiceMade = false;
        Guard("theme", () => _preBoosterPopupUIHandler?.InitializeUI(_retryTypeCache));
        Guard("win-streak panel", () => consecutiveWinUIHandler?.Initialize());
        var records = PreBoosterUserDataManager.PreBoosterList;
        for (int i = 0; i < _buttons.Count && i < records.Count; i++)
        {
            var (button, record) = (_buttons[i], records[i]);
            Guard("button", () => button.Initialize(record));
        }
        if (insideBgr == null) return;
        _scaleTween.Kill();
        insideBgr.Transform.LocalScale = Vector3.Zero;
        _scaleTween = insideBgr.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(TweenUpdate.Unscaled);
    }

    /// <summary>Play: the chosen units go to the level (once per opening), then the level starts.</summary>
    public void PlayButtonPressed()
    {
        if (_choiceMade || !IsShown) return;
        _choiceMade = true;
        Feedback();
        var handler = PreBoosterManager.PreBoosterHandler;
        foreach (var button in _buttons)
            if (button.IsSelected) handler?.Add(button.PreBoosterType, 1);
        Hide();
        StartLevel(this);
    }

    /// <summary>Play with nothing chosen (a caller that skips the choice).</summary>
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

    /// <summary>The exit: the popup goes; in the level view the scene goes back to the main menu.</summary>
    public void Close()
    {
        if (_choiceMade || !IsShown) return;
        Feedback();
        Hide();
        if (SceneTransition.LoadingScene != SceneToLoad.Game) return;
        _choiceMade = true;
        SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
    }

    internal static void Feedback()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }

    private static void Guard(string step, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Error($"[PreBooster] The pre-level popup's {step} failed: {ex}"); }
    }
}
