/*
 * Runs the popup's tutorial as a coroutine that works through its steps in order. Handle starts
 * Run, and for each step Run shows a hint and yields to Highlight, which lifts one element above
 * the background and waits until _moveNext is set. A tap reaches MoveNextFtueStep, which sets that
 * flag after a short delay. Stop brings down the coroutines, the highlight, the hints and the
 * background together; both Handle and OnDisable go through it. The steps share _moveNext, _delay
 * and _undoClick, so only one step can be active at a time.
 */
using System.Collections;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The pre-level popup's tutorial: each newly available pre-booster is highlighted until tapped, the win streak is
/// introduced once with its information popup, then Play is highlighted. A highlighted element is drawn above a
/// full-screen background that takes every other tap. A new start ends the running one and undoes its highlight.
/// </summary>
public sealed class PreBoosterFTUE : Behaviour
{
    /// <summary>
    /// Must stay above the background's sorting order, or the background would cover the element
    /// and take its taps.
    /// </summary>
    public const int HighlightOrder = 103;
    public const string ExtraTimeHint = "extra_time";
    public const string ShrinkHint = "shrink";
    public const string ClearLineHint = "clear_line";
    public const string InfoButtonHint = "info_button";
    public const string PlayButtonHint = "play_button";
    public const string StreakShownEvent = "consecutive_win_popup_showed";
    public const string StreakJoinedEvent = "consecutive_win_join_popup_join_clicked";

    public ConsecutiveWinInfoPopup? _infoPopup;
    public Button? _ftueBackgroundButton;
    public float _moveNextDelay = 0.5f;
    public PreBoosterButton? _extraTimeButton;
    public PreBoosterButton? _shrinkButton;
    public PreBoosterButton? _clearLineButton;
    public ConsecutiveWinUIHandler? _consecutiveWinPanel;
    public Button? _infoButton;
    public PreBoosterPopupUIHandler? _uiHandler;
    public bool _moveNext;
    /// <summary>
    /// Canvases used for highlighting, kept by element after their step ends so that a later run
    /// can reuse them.
    /// </summary>
    public readonly Dictionary<GameObject, Canvas> _componentsToHighlight = [];

    /// <summary>
    /// Hint objects by the hint keys above; ShowHint compares these keys with the one it is given.
    /// </summary>
    public readonly Dictionary<string, GameObject> _ftueProgress = [];

    private Coroutine? _routine;
    private bool _running;
    private Coroutine? _delay;
    /// <summary>
    /// Removes the click listener of the current step; null when the step listens to no element.
    /// </summary>
    private Action? _undoClick;
    /// <summary>
    /// Whether a tap on the background also moves the current step on.
    /// </summary>
    private bool _bgClicks;

    /// <summary>The information popup's show animation has finished.</summary>
    public bool InfoPopupAnimationEnded { get; private set; }

    /// <summary>The tutorial is running.</summary>
    public bool IsRunning => _running;

    /// <summary>The element highlighted now, if any.</summary>
    public GameObject? Highlighted { get; private set; }

    private Button? _hookedBackground;

    /// <summary>Starts the tutorial; a run still waiting is ended first and its highlight undone.</summary>
    public void Handle()
    {
        Stop();
        _running = true;
        var routine = StartCoroutine(Run());
        // Run executes up to its first wait inside StartCoroutine. With no step to show it has
        // already ended and cleared both fields, so storing the handle then would keep a finished
        // routine.
        if (_running) _routine = routine;
    }

    private void Stop()
    {
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
        _running = false;
        // A delay left over from the old run would advance the new one: restarting 0.2 s after a
        // tap, with the delay at 0.5 s, would skip the new first step 0.3 s later.
        if (_delay != null) StopCoroutine(_delay);
        _delay = null;
        EndHighlight();
        HideHints();
        _ftueBackgroundButton?.GameObject.SetActive(false);
    }

    protected override void OnDisable() => Stop();

    private IEnumerator Run()
    {
        bool preBoosterStep = false;
        foreach (var (type, button, hint) in new[]
        {
            (PreBoosterType.ExtraTime, _extraTimeButton, ExtraTimeHint),
            (PreBoosterType.Shrink, _shrinkButton, ShrinkHint),
            (PreBoosterType.ClearLine, _clearLineButton, ClearLineHint),
        })
        {
            // Skips types still locked, already taught or without a button. If ExtraTime is done
            // and only Shrink is newly open, Shrink is the single step here.
            if (!PreBoosterManager.IsPreBoosterActive(type) || PreBoosterUserDataManager.IsFTUEDone(type) || button == null) continue;
            preBoosterStep = true;
            ShowHint(hint);
            // Only the button itself moves this step on, and the same tap also acts as its normal
            // press.
            yield return Highlight(button.GameObject, bgActive: false, advances: true);
            HideHints();
        }

        if (PreBoosterManager.IsConsecutiveWinActive && !PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone && _consecutiveWinPanel != null)
        {
            SendStreakEvent(StreakShownEvent);
            ShowHint(InfoButtonHint);
            _consecutiveWinPanel.PlayFtue();
            // The tap belongs to the tutorial during this step; Run opens the information popup
            // itself once the step moves on.
            SetInfoButton(false);
            yield return Highlight(_consecutiveWinPanel.GameObject, bgActive: true, advances: true);
            OnInfoButtonClicked();
            HideHints();
            // Saved only after the tap and its delay, so a run stopped before that shows the
            // streak step again next time.
            PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone = true;
            SetInfoButton(true);
            SendStreakEvent(StreakJoinedEvent);
        }

        // Play is highlighted only after at least one pre-booster step; a run with just the streak
        // step, or with none, ends here and frees the popup for taps.
        if (!preBoosterStep)
        {
            _ftueBackgroundButton?.GameObject.SetActive(false);
            _routine = null;
            _running = false;
            yield break;
        }
        ShowHint(PlayButtonHint);
        var play = _uiHandler?.GetActiveUIElementData()?.PlayButton;
        // the last step waits for Play, which leaves the scene
        if (play != null) yield return Highlight(play, bgActive: false, advances: false);
    }

    private IEnumerator Highlight(GameObject element, bool bgActive, bool advances)
    {
        // Cleared first, since the previous step left it true and the wait below would end at
        // once.
        _moveNext = false;
        _bgClicks = bgActive;
        // The background is hooked once and the listener stays across steps, with _bgClicks
        // deciding whether it acts. If another background button is assigned, the listener moves
        // over to it.
        if (_hookedBackground != _ftueBackgroundButton && _ftueBackgroundButton != null)
        {
            _hookedBackground?.OnClick.RemoveListener(OnBackgroundClicked);
            _ftueBackgroundButton.OnClick.AddListener(OnBackgroundClicked);
            _hookedBackground = _ftueBackgroundButton;
        }
        _ftueBackgroundButton?.GameObject.SetActive(true);
        EndHighlight();
        Highlighted = element;
        // A remembered canvas may have been destroyed since, so a dead one is looked up or added
        // again.
        if (!_componentsToHighlight.TryGetValue(element, out var canvas) || !canvas.IsAlive())
        {
            canvas = element.GetComponent<Canvas>() ?? element.AddComponent<Canvas>();
            _componentsToHighlight[element] = canvas;
        }
        canvas.OverrideSorting = true;
        canvas.SortingOrder = HighlightOrder;
        // Without a listener, as in the Play step, the wait lasts until MoveNextFtueStep is called
        // from elsewhere or Stop ends the run.
        if (advances) ListenForClick(element);
        while (!_moveNext) yield return null;
        EndHighlight();
    }

    // the element's own click moves on: its press animation, else its button, else a see-through button added to it
    private void ListenForClick(GameObject element)
    {
        Action next = MoveNextFtueStep;
        // For a pre-booster button this finds the handler on its face, a child of the element.
        var pressed = element.GetComponentInChildren<UIButtonAnimationHandler>();
        if (pressed != null)
        {
            pressed.onReleased.AddListener(next);
            _undoClick = () => pressed.onReleased.RemoveListener(next);
            return;
        }
        var button = element.GetComponent<Button>();
        if (button == null)
        {
            // The button needs an image to receive taps, so a transparent one is added. Both stay
            // afterwards, and a later run finds and reuses them; only the listener is removed.
            if (element.GetComponent<Image>() == null)
            {
                var image = element.AddComponent<Image>();
                image.Sprite = Sprites.White;
                image.Color = new Color(1f, 1f, 1f, 0f);
            }
            button = element.AddComponent<Button>();
        }
        button.OnClick.AddListener(next);
        _undoClick = () => button.OnClick.RemoveListener(next);
    }

    // the element goes back under the background: its own sorting is switched off (the canvas stays for the next time)
    private void EndHighlight()
    {
        _undoClick?.Invoke();
        _undoClick = null;
        // Goes over all remembered canvases, not just the current one, so no element stays raised
        // whichever step was interrupted.
        foreach (var canvas in _componentsToHighlight.Values)
            if (canvas.IsAlive()) canvas.OverrideSorting = false;
        Highlighted = null;
    }

    private void OnBackgroundClicked()
    {
        if (_bgClicks) MoveNextFtueStep();
    }

    /// <summary>Moves the tutorial on, after <see cref="_moveNextDelay"/>.</summary>
    public void MoveNextFtueStep()
    {
        // A second tap during the delay is ignored, so a double tap moves one step and does not
        // restart the wait. Calls while no tutorial runs do nothing.
        if (_delay != null || !_running) return;
        _delay = StartCoroutine(MoveNextAfterDelay());
    }

    private IEnumerator MoveNextAfterDelay()
    {
        yield return new WaitForSeconds(_moveNextDelay);
        // Cleared before the flag is raised, so the next step can start its own delay.
        _delay = null;
        _moveNext = true;
    }

    /// <summary>The streak panel's information button: the information popup.</summary>
    public void OnInfoButtonClicked()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        // Reset before Show, so a true value refers to the latest opening.
        InfoPopupAnimationEnded = false;
        _infoPopup?.Show();
    }

    public void OnInfoPopupAnimationEnd() => InfoPopupAnimationEnded = true;

    private void SetInfoButton(bool on)
    {
        if (_infoButton != null) _infoButton.Interactable = on;
    }

    private void ShowHint(string key)
    {
        // Switches every hint, so showing one hides the others; a key without an entry leaves them
        // all hidden.
        foreach (var (name, hint) in _ftueProgress) hint?.SetActive(name == key);
    }

    private void HideHints()
    {
        foreach (var hint in _ftueProgress.Values) hint?.SetActive(false);
    }

    private static void SendStreakEvent(string name)
    {
        var level = Level.Instance;
        var parameters = new OrvastiParams()
            .Add("level", Level.selectedIndex)
            .Add("level_id", level != null ? level.currentLevelIndex : -1);
        GameServices.Event(name, parameters, -1);
    }
}
