using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Progression;

/// <summary>
/// The season-pass popup: the whole track of the season, a row per step (step 0 at the bottom) with its free and gold
/// slots, the bank on top, the token bar, the time left and the gold-pass button. Opening replays, token by token and
/// step by step, what the player won since the popup was last seen (the record's "virtual" values), so a replay cut
/// short goes on next time; closing takes the real values. It lives as long as the scene and is shown and hidden.
/// </summary>
public sealed class SeasonPassPopup : Behaviour
{
    public const float RowHeight = SeasonPassLevel.RowHeight;
    public const float ScrollDuration = 0.6f;
    public const float OpenDuration = 0.2f;

    public readonly List<SeasonPassLevel> _levels = [];
    public Template? seasonPassLevelTemplate;
    public PopUpTokenProgressBar? popUpTokenProgressBar;
    public BonusBank? _bonusBank;
    public RectTransform? _insideRect;
    public RectTransform? _seasonPassBackground;
    public CanvasGroup? _bgGroup;
    public Transform? CenterItem;
    public GameObject? _infoCanvas;
    public RectTransform? _infoCanvasRect;
    public Template? _floatingIconTemplate;
    public Label? _remainingTimeText;
    public GameObject? _activateButton;
    public GameObject? _activatedButton;
    public ScrollRect? _scrollRect;
    public float _progressSpeed = 0.5f;

    /// <summary>The exit button was pressed (after the popup took the real values).</summary>
    public event Action? OnExitButtonClickedEvent;

    private long _shownSeconds = long.MinValue;
    private Tween _scroll;

    /// <summary>A replay (of the track or of the bank) runs now.</summary>
    public bool IsReplaying { get; private set; }

    /// <summary>The opening runs (the replay follows it).</summary>
    public bool IsOpening { get; private set; }

    /// <summary>The popup is shown.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>How far the track is scrolled up from step 0, in canvas units.</summary>
    public float ScrollY => _insideRect == null ? 0f : -_insideRect.AnchoredPosition.Y;

    public SeasonPassLevel? Row(int id)
    {
        foreach (var row in _levels)
            if (row.Id == id) return row;
        return null;
    }

    // ---- showing ----

    /// <summary>Shows the popup; its opening and replay start.</summary>
    public void Open()
    {
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
    }

    /// <summary>Hides the popup; its routines stop.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        _scroll.Kill();
        GameObject.SetActive(false);
        if (InfoBalloonPopup.BalloonPopup.IsAlive()) Destroy(InfoBalloonPopup.BalloonPopup!.GameObject);
    }

    protected override void OnEnable()
    {
        if (_bgGroup != null) _bgGroup.Alpha = 0f;
        if (_seasonPassBackground != null) _seasonPassBackground.Transform.LocalScale = Vector3.Zero;
        IsOpening = true;
        StartCoroutine(Opening());
    }

    protected override void OnDisable() => IsReplaying = IsOpening = false;

    private IEnumerator Opening()
    {
        yield return null;
        yield return null;
        var root = GameObject.Rect();
        if (root != null) LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        int virtualId = SpUserDataManager.PopupVirtualLevelId;
        ScrollTo(virtualId == 0 ? 0f : Math.Min(virtualId - 1, SpConfigManager.StepCount - 1) * RowHeight, 0f);
        if (_bgGroup != null) _bgGroup.Alpha = 1f;
        if (_seasonPassBackground != null)
        {
            bool done = false;
            _seasonPassBackground.Transform.TweenScale(1f, OpenDuration).SetEase(Ease.OutBack).SetUpdate(TweenUpdate.Unscaled).OnComplete(() => done = true);
            while (!done) yield return null;
        }
        IsOpening = false;
        UpdateUI();
    }

    protected override void Update()
    {
        long seconds = SeasonPassTimer.timeLeft;
        if (seconds == _shownSeconds || _remainingTimeText == null) return;
        _shownSeconds = seconds;
        _remainingTimeText.Text = SeasonPassTimer.TimeLeft;
    }

    /// <summary>Scrolls the track so that <paramref name="y"/> units above step 0 sit at the bottom of the view.</summary>
    public void ScrollTo(float y, float duration, Action? onComplete = null)
    {
        _scroll.Kill();
        var content = _insideRect;
        if (content == null)
        {
            onComplete?.Invoke();
            return;
        }
        _scrollRect?.StopMovement();
        float target = -Math.Clamp(y, 0f, MaxScroll);
        if (duration <= 0f)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, target);
            onComplete?.Invoke();
            return;
        }
        _scroll = Tweens.To(() => content.AnchoredPosition.Y, v => content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, v), target, duration)
            .SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(content);
        if (onComplete != null) _scroll.OnComplete(() => onComplete());
    }

    private float MaxScroll
    {
        get
        {
            if (_insideRect == null) return 0f;
            float view = _scrollRect?.Viewport?.Size.Y ?? 0f;
            return MathF.Max(0f, _insideRect.Size.Y - view);
        }
    }

    // ---- building the track ----

    public void Initialize(bool reset)
    {
        if (reset)
        {
            ScrollTo(0f, 0f);
            foreach (var row in _levels) row.ResetVisuals();
        }
        bool gold = SpUserDataManager.HasGoldPass;
        _activateButton?.SetActive(!gold);
        _activatedButton?.SetActive(gold);
        popUpTokenProgressBar?.Initialize();
        _bonusBank?.Initialize();
        var steps = SpConfigManager.Config.SeasonPassLevels;
        for (int i = 0; i < steps.Count; i++)
        {
            var record = SpUserDataManager.Find(i);
            var row = Row(i);
            if (record != null && row != null)
            {
                row.Init(i, steps[i], record);
                continue;
            }
            if (seasonPassLevelTemplate == null || _insideRect == null) continue;
            var go = seasonPassLevelTemplate.Instantiate(_insideRect.Transform);
            go.Name = "SeasonPassLevel_" + i.ToString(CultureInfo.InvariantCulture);
            go.Transform.SetAsFirstSibling();
            var created = go.GetComponent<SeasonPassLevel>();
            if (created == null) continue;
            Place(go.Rect(), i);
            created.Init(i, steps[i], record);
            _levels.Add(created);
        }
        if (_bonusBank != null)
        {
            _bonusBank.Transform.SetAsFirstSibling();
            Place(_bonusBank.GameObject.Rect(), steps.Count);
            _bonusBank.Initialize();
        }
        if (_insideRect != null)
        {
            float bank = _bonusBank?.GameObject.Rect()?.Size.Y ?? 0f;
            _insideRect.SizeDelta = new Vector2(_insideRect.SizeDelta.X, steps.Count * RowHeight + bank);
        }
    }

    // rows stand on one another from the bottom of the content, the bank above them all
    private static void Place(RectTransform? rect, int index)
    {
        if (rect == null) return;
        rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, index * RowHeight), rect.SizeDelta);
    }

    // ---- the replays ----

    public void UpdateUI()
    {
        var steps = SpConfigManager.Config.SeasonPassLevels;
        if (steps.Count == 0 || !SpUserDataManager.IsLoaded || !SpConfigManager.IsSeasonPassVisible || !GameObject.ActiveInHierarchy) return;
        if (steps[^1].TokenCost >= SpUserDataManager.PopupVirtualTokenCount && !SpUserDataManager.IsBonusBankInitialized)
            StartCoroutine(Replayed(TrackReplay()));
        else if (SpUserDataManager.BonusBankState != BonusBankState.Locked)
            StartCoroutine(Replayed(BankReplay()));
    }

    private IEnumerator Replayed(IEnumerator replay)
    {
        IsReplaying = true;
        yield return replay;
        IsReplaying = false;
    }

    private IEnumerator TrackReplay()
    {
        if (Row(SpUserDataManager.PopupVirtualLevelId) == null || Row(SpUserDataManager.PopupVirtualLevelId + 1) == null)
        {
            _bonusBank?.Initialize();
            UpdateUI();
            yield break;
        }
        yield return ReplayTokens(id => Row(id) is { } row ? (row.Id, row.TokenCost) : null);
        while (SpUserDataManager.PopupVirtualLevelId < SpUserDataManager.CurrentLevelId)
        {
            SpUserDataManager.PopupVirtualLevelId++;
            int id = SpUserDataManager.PopupVirtualLevelId;
            ScrollTo((id - 1) * RowHeight, SeasonPassUi.AnimateInstantly ? 0f : ScrollDuration);
            var row = Row(id);
            if (row == null) break;
            yield return MMTokenProgressBar.Wait(done => row.Activate(false, false, done));
        }
        var last = SpConfigManager.Config.LastLevel;
        if (last == null || SpUserDataManager.CurrentTokenCount < last.TokenCost || SpUserDataManager.BonusBankState == BonusBankState.Locked) yield break;
        _bonusBank?.Initialize();
        yield return MMTokenProgressBar.Wait(done => popUpTokenProgressBar!.UpdateTokenBar(0, 0, 10, last.Id, false, 0.001f, done));
        UpdateUI();
    }

    private IEnumerator BankReplay()
    {
        static (int Id, int Cost)? Step(int id) => SpConfigManager.GetLevelData(id) is { } step ? (step.Id, step.TokenCost) : null;
        if (Step(SpUserDataManager.PopupVirtualLevelId) == null || Step(SpUserDataManager.PopupVirtualLevelId + 1) == null) yield break;
        yield return ReplayTokens(Step);
        while (SpUserDataManager.PopupVirtualLevelId < SpUserDataManager.CurrentLevelId)
        {
            SpUserDataManager.PopupVirtualLevelId++;
            int id = SpUserDataManager.PopupVirtualLevelId;
            if (_bonusBank != null) yield return MMTokenProgressBar.Wait(done => _bonusBank.UpdateTokenProgressBar(id, done));
            if (Step(id) == null || Step(id + 1) == null) yield break;
        }
    }

    /// <summary>
    /// The tokens not shown yet, one by one on the bar between the step the count stands on and the next (steps by
    /// <paramref name="step"/>: the track's rows, or the bank's steps); at the next step's cost the bar moves on to the
    /// following pair. A count at or past it (a replay cut short) moves on too.
    /// </summary>
    private IEnumerator ReplayTokens(Func<int, (int Id, int Cost)?> step)
    {
        var current = step(SpUserDataManager.PopupVirtualLevelId);
        var next = step(SpUserDataManager.PopupVirtualLevelId + 1);
        float perToken = TimePerToken();
        while (current is { } c && next is { } n && SpUserDataManager.PopupVirtualTokenCount < SpUserDataManager.CurrentTokenCount)
        {
            int tokens = ++SpUserDataManager.PopupVirtualTokenCount;
            yield return MMTokenProgressBar.Wait(done => popUpTokenProgressBar!.UpdateTokenBar(tokens, c.Cost, n.Cost, n.Id, false, perToken, done));
            if (tokens < n.Cost) continue;
            current = step(c.Id + 1);
            next = step(n.Id + 1);
            if (current is not { } c2 || next is not { } n2) break;
            yield return MMTokenProgressBar.Wait(done => popUpTokenProgressBar!.UpdateTokenBar(tokens, c2.Cost, n2.Cost, n2.Id, false, 0.001f, done));
        }
    }

    private float TimePerToken()
    {
        int left = SpUserDataManager.CurrentTokenCount - SpUserDataManager.PopupVirtualTokenCount;
        return left > 0 ? _progressSpeed / left : _progressSpeed;
    }

    // ---- the gold pass ----

    /// <summary>The gold pass was bought: every reached row opens its gold slot (its lock stays for the animation).</summary>
    public void UnlockGoldPassTier()
    {
        foreach (var row in _levels)
            if (row.Id <= SpUserDataManager.CurrentLevelId) row.Activate(true, true, null);
        _bonusBank?.Refresh();
        _activateButton?.SetActive(false);
        _activatedButton?.SetActive(true);
    }

    /// <summary>After 0.2 s the locks come off every gold slot and the bank.</summary>
    public void PlayUnlockAnimation()
    {
        Tweens.DelayedCall(0.2f, () =>
        {
            foreach (var row in _levels) row.RemoveLock();
            _bonusBank?.PlayUnlockAnimation();
        }).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    // ---- buttons ----

    public void OnExitButtonClicked()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        Hide();
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.PopupVirtualLevelId = SpUserDataManager.CurrentLevelId;
            SpUserDataManager.PopupVirtualTokenCount = SpUserDataManager.CurrentTokenCount;
        }
        Initialize(false);
        var handlers = OnExitButtonClickedEvent;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[SeasonPass] A popup exit handler failed: {ex}"); }
        }
    }

    public void OnActivateButtonClicked()
    {
        if (SeasonPassManager.Instance is { } manager) manager.GoldPassActivationSource = "season_pass_popup_activate_button";
        Haptics.Light();
        Sounds.Play(SoundType.UI);
        SeasonPassOfferPopup.Show();
    }

    public void ToggleInfoCanvas(bool isActive)
    {
        _infoCanvas?.SetActive(isActive);
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }

    public void ShowFTUEFirstItemInfo() => Row(0)?.ShowFTUEFirstItemInfo();

    public void ClaimFTUEPrize() => Row(0)?.ClaimFTUEPrize();
}
