using System.Collections;
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Progression;

/// <summary>The bank's coin bar: "{coins banked} / {coins of a full bank}", sliding from −600 (empty) to 0 (full).</summary>
public sealed class BonusBankProgressBar : Behaviour
{
    public const float FULL_POS = 0f;
    public const float MIN_POS = -600f;
    public const float MoveDuration = 0.2f;

    public Label? _progressText;
    public RectTransform? _progressBar;

    public void Init() => SeasonPassUi.MoveX(_progressBar, MIN_POS, 0f, null);

    /// <summary>Shows the bank as it stands at step <paramref name="currentLevelId"/> (a virtual bank step past the track).</summary>
    public void UpdateTokenBar(int currentLevelId, bool instant, Action? onComplete)
    {
        var config = SpConfigManager.Config;
        var last = config.LastLevel;
        var step = SpConfigManager.GetLevelData(currentLevelId);
        var bank = config.BonusBankConfig;
        if (last == null || step == null)
        {
            onComplete?.Invoke();
            return;
        }
        int banked = step.TokenCost - last.TokenCost;
        if (_progressText != null)
            _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", bank.GoldIncreasePerToken * banked, bank.TotalTokenCost * bank.GoldIncreasePerToken);
        float f = SeasonPassUi.Share(banked, bank.TotalTokenCost);
        float x = f < 0f ? MIN_POS : MathF.Min(f, 1f) * -MIN_POS + MIN_POS;
        SeasonPassUi.MoveX(_progressBar, x, instant || SeasonPassUi.AnimateInstantly ? 0f : MoveDuration, onComplete);
    }
}

/// <summary>
/// The bonus bank at the top of the season-pass popup: its state text, its coin bar, the claim button and the lock
/// that comes off when the gold pass is bought.
/// </summary>
public sealed class BonusBank : Behaviour
{
    public const string UnlockAnimationPlayedKey = "BonusBankUnlockAnimationPlayed";

    public GameObject? _progressBarContainer;
    public BonusBankProgressBar? _progressBar;
    public Label? _infoText;
    public GameObject? _claimButton;
    public GameObject? _locked;
    public GameObject? _unlocked;

    /// <summary>The lock on the unlocked overlay, which turns as it comes off.</summary>
    public Transform? _lockIcon;

    public string LockedInfo = "Activate the <color=#FCC551>Tazmo Pass <color=#FFFFFF>to unlock the Bonus Bank at the end of the stages!";
    public string LockedWithGoldPassInfo = "<color=#FCC551>{0} coins <color=#FFFFFF>are saved for you in the Bonus Bank! Collect them after the event.";
    public string UnlockedInfo = "Every key fills the Bonus Bank with coins! Activate the <color=#FCC551>Tazmo Pass <color=#FFFFFF>to collect them when the event ends.";
    public string UnlockedWithGoldPassInfo = "Every key fills the Bonus Bank with coins! Collect them when the event ends.";
    public string CompletedInfo = "The Bonus Bank is full! Activate the <color=#FCC551>Tazmo Pass <color=#FFFFFF>to collect the coins when the event ends.";
    public string CompletedWithGoldPassInfo = "Claim the coins when the event ends!";
    public string ClaimedInfo = "Claimed! For new Prizes wait for next <color=#FCC551>Tazmo Pass<color=#FFFFFF>!";

    /// <summary>The unlock animation has finished and the next refresh has not yet applied the lock state.</summary>
    public bool IsUnlockAnimationPlayed => Prefs.GetInt(UnlockAnimationPlayedKey, 0) == 1;

    public void Initialize()
    {
        var state = SpUserDataManager.BonusBankState;
        var last = SpConfigManager.Config.LastLevel;
        if (state != BonusBankState.Locked && last != null && SpUserDataManager.PopupVirtualTokenCount >= last.TokenCost && !SpUserDataManager.IsBonusBankInitialized)
            SpUserDataManager.IsBonusBankInitialized = true;
        _progressBar?.Init();
        if (state != BonusBankState.Locked) _progressBar?.UpdateTokenBar(SpUserDataManager.PopupVirtualLevelId, true, null);
        Refresh();
    }

    public void Refresh()
    {
        bool gold = SpUserDataManager.HasGoldPass;
        if (!gold || IsUnlockAnimationPlayed)
        {
            Prefs.SetInt(UnlockAnimationPlayedKey, 0);
            _locked?.SetActive(!gold);
            if (gold) _unlocked?.SetActive(false);
        }
        RefreshText();
    }

    public void RefreshText()
    {
        bool gold = SpUserDataManager.HasGoldPass;
        string text;
        bool bar;
        switch (SpUserDataManager.BonusBankState)
        {
            case BonusBankState.Locked:
                text = gold ? string.Format(CultureInfo.InvariantCulture, LockedWithGoldPassInfo, SeasonPassTexts.BankAmount()) : LockedInfo;
                bar = false;
                break;
            case BonusBankState.Unlocked:
                text = gold ? UnlockedWithGoldPassInfo : UnlockedInfo;
                bar = true;
                break;
            case BonusBankState.Completed:
                text = gold ? CompletedWithGoldPassInfo : CompletedInfo;
                bar = true;
                break;
            default:
                text = ClaimedInfo;
                bar = false;
                break;
        }
        if (_infoText != null) _infoText.Text = text;
        _progressBarContainer?.SetActive(bar);
    }

    /// <summary>Moves the bar to a bank step, then the text follows.</summary>
    public void UpdateTokenProgressBar(int currentLevelId, Action? onComplete)
    {
        if (_progressBar == null)
        {
            RefreshText();
            onComplete?.Invoke();
            return;
        }
        _progressBar.UpdateTokenBar(currentLevelId, false, () =>
        {
            RefreshText();
            onComplete?.Invoke();
        });
    }

    /// <summary>The gold pass was bought: the bank's lock comes off; the next refresh applies the state.</summary>
    public void PlayUnlockAnimation() =>
        SeasonPassUi.PlayLockRemoval(_locked, _unlocked, _lockIcon, () => Prefs.SetInt(UnlockAnimationPlayedKey, 1));
}

/// <summary>The popup's token bar towards the next step (or, past the track, towards the bank's next coins).</summary>
public sealed class PopUpTokenProgressBar : Behaviour
{
    public const float FULL_POS = 0f;
    public const float MIN_POS = -315f;

    public RectTransform? _tokenProgressBar;
    public Label? _progressLevelText;
    public Label? _progressText;
    public Sprite? _levelTarget;
    public Sprite? _cointTarget;
    public Image? _levelTargetImage;

    public void Initialize()
    {
        RefreshText();
        int id = SpUserDataManager.PopupVirtualLevelId;
        var current = SpConfigManager.GetLevelData(id);
        var next = SpConfigManager.GetLevelData(id + 1);
        if (current != null && next != null)
            UpdateTokenBar(SpUserDataManager.PopupVirtualTokenCount, current.TokenCost, next.TokenCost, next.Id, true, 0.001f, null);
    }

    public void RefreshText()
    {
        if (_levelTargetImage != null) _levelTargetImage.Sprite = SpUserDataManager.IsBonusBankInitialized ? _cointTarget : _levelTarget;
        if (SpUserDataManager.BonusBankState != BonusBankState.Completed || SpUserDataManager.PopupVirtualTokenCount < SpConfigManager.MaxTokenCountCanBeReached) return;
        if (_progressText != null) _progressText.Text = "Finished";
        if (_progressLevelText != null) _progressLevelText.Text = "";
        SeasonPassUi.MoveX(_tokenProgressBar, FULL_POS, 0f, null);
    }

    public void UpdateTokenBar(int currentTokens, int currentLevelTokenCost, int nextLevelTokenCost, int nextLevelId, bool instant, float progressSpeed, Action? onComplete)
    {
        if (SpUserDataManager.PopupVirtualTokenCount > SpConfigManager.MaxTokenCountCanBeReached)
        {
            onComplete?.Invoke();
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        int lastId = SpConfigManager.Config.LastLevel?.Id ?? 0;
        if (_progressLevelText != null)
            _progressLevelText.Text = SpUserDataManager.PopupVirtualLevelId > lastId || SpUserDataManager.IsBonusBankInitialized ? "" : nextLevelId.ToString(inv);
        int have = currentTokens - currentLevelTokenCost, need = nextLevelTokenCost - currentLevelTokenCost;
        if (_progressText != null) _progressText.Text = string.Format(inv, "{0} / {1}", have, need);
        float b = SeasonPassUi.Share(have, need);
        float x = b < 0f ? MIN_POS : MathF.Min(b, 1f) * -MIN_POS + MIN_POS;
        float duration = instant || SeasonPassUi.AnimateInstantly || b == 0f ? 0f : progressSpeed;
        SeasonPassUi.MoveX(_tokenProgressBar, x, duration, () =>
        {
            onComplete?.Invoke();
            RefreshText();
        });
    }
}

/// <summary>
/// The main menu's season-pass button: its token bar, the season's remaining time, the badge of rewards waiting to be
/// claimed and the replay of tokens won since the bar last showed them.
/// </summary>
public sealed class MMTokenProgressBar : Behaviour
{
    public const float MIN_VALUE = 0.25f;
    public const float MAX_VALUE = 0.75f;
    public const float FillDuration = 0.3f;
    public const string VirtualUnclaimedKey = "VirtualUnclaimedRewardsCount";

    public Label? _durationText;
    public GameObject? _durationTextContainer;
    public Image? _progressBar;
    public Label? _rewardCount;
    public GameObject? _rewardCountContainer;
    public GameObject? _claimIndicator;
    public GameObject? _sparkleParticle;

    /// <summary>Where the level-start token fly-in lands.</summary>
    public Transform? TokenIconTarget;

    /// <summary>What the arriving tokens punch.</summary>
    public Transform? MainButtonRect;

    private Coroutine? _replay;
    private bool _replayRunning;
    private long _shownSeconds = long.MinValue;

    /// <summary>The replay runs now.</summary>
    public bool IsReplaying => _replayRunning;

    private static int VirtualUnclaimed
    {
        get => Prefs.GetInt(VirtualUnclaimedKey, 0);
        set => Prefs.SetInt(VirtualUnclaimedKey, value);
    }

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => SeasonPassManager.OnPopUpExitButtonClicked += HandleOnPopUpExitButtonClicked, () => SeasonPassManager.OnPopUpExitButtonClicked -= HandleOnPopUpExitButtonClicked);
        SubscribeUntilDestroyed(() => SeasonPassManager.OnDataUpdated += CalculateMainMenuTokenProgress, () => SeasonPassManager.OnDataUpdated -= CalculateMainMenuTokenProgress);
    }

    protected override void Update()
    {
        // the text changes once a second; formatting it only then keeps the frame free of garbage
        long seconds = SeasonPassTimer.timeLeft;
        if (seconds == _shownSeconds || _durationText == null) return;
        _shownSeconds = seconds;
        _durationText.Text = SeasonPassTimer.TimeLeft;
    }

    // a replay stopped by the button going away starts afresh when it is asked for again
    protected override void OnDisable()
    {
        _replayRunning = false;
        _replay = null;
    }

    /// <summary>Shows the progress (the badge from the real count once the replay has caught up).</summary>
    public void Refresh(bool instant)
    {
        if (SpUserDataManager.MMVirtualTokenCount >= SpUserDataManager.CurrentTokenCount)
        {
            VirtualUnclaimed = SpUserDataManager.UnclaimedRewardsCount;
            UpdateUnclaimedRewards();
        }
        else if (VirtualUnclaimed > 0) ShowBadge(VirtualUnclaimed);
        int id = SpUserDataManager.MMVirtualLevelId;
        var current = SpConfigManager.GetLevelData(id);
        var next = SpConfigManager.GetLevelData(id + 1);
        if (current != null && next != null) UpdateProgressBar(current, next, instant, null);
    }

    /// <summary>Shows the progress without animation.</summary>
    public void RefreshInstantly() => Refresh(true);

    /// <summary>The badge: the number while above 0, else hidden with the claim indicator.</summary>
    public void UpdateUnclaimedRewards()
    {
        int count = VirtualUnclaimed;
        if (count > 0)
        {
            ShowBadge(count);
            return;
        }
        _rewardCountContainer?.SetActive(false);
        HideClaimIndicator();
    }

    private void ShowBadge(int count)
    {
        _rewardCountContainer?.SetActive(true);
        if (_rewardCount != null) _rewardCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void HandleOnPopUpExitButtonClicked()
    {
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.MMVirtualLevelId = SpUserDataManager.CurrentLevelId;
            SpUserDataManager.MMVirtualTokenCount = SpUserDataManager.CurrentTokenCount;
        }
        Refresh(false);
        HideClaimIndicator();
    }

    /// <summary>Starts the replay of the tokens won, unless it runs already or the button is not shown.</summary>
    public void CalculateMainMenuTokenProgress()
    {
        if (_replayRunning || !GameObject.ActiveInHierarchy || !this.IsAlive()) return;
        _replayRunning = true;
        _replay = StartCoroutine(Replay());
    }

    private IEnumerator Replay()
    {
        try
        {
            var start = SpConfigManager.GetLevelData(SpUserDataManager.MMVirtualLevelId);
            if (start != null && start.TokenCost == SpUserDataManager.MMVirtualTokenCount) yield return Wait(ResetProgressBar);
            int lastCost = SpConfigManager.Config.LastLevel?.TokenCost ?? 0;
            while (SpUserDataManager.MMVirtualTokenCount < SpUserDataManager.CurrentTokenCount
                && SpUserDataManager.MMVirtualTokenCount <= SpConfigManager.MaxTokenCountCanBeReached)
            {
                SpUserDataManager.MMVirtualTokenCount++;
                var current = SpConfigManager.GetLevelData(SpUserDataManager.MMVirtualLevelId);
                var next = SpConfigManager.GetLevelData(SpUserDataManager.MMVirtualLevelId + 1);
                if (current == null || next == null) break;
                yield return Wait(done => UpdateProgressBar(current, next, false, done));
                if (SpUserDataManager.MMVirtualTokenCount != next.TokenCost) continue;
                if (SpUserDataManager.MMVirtualTokenCount <= lastCost)
                {
                    VirtualUnclaimed++;
                    ShowBadge(VirtualUnclaimed);
                    ShowClaimIndicator();
                }
                SpUserDataManager.MMVirtualLevelId++;
                if (SpUserDataManager.MMVirtualTokenCount < SpUserDataManager.CurrentTokenCount) yield return Wait(ResetProgressBar);
            }
        }
        finally
        {
            _replayRunning = false;
            _replay = null;
            VirtualUnclaimed = SpUserDataManager.UnclaimedRewardsCount;
        }
    }

    /// <summary>The bar between two steps: a quarter (empty) to three quarters (full) of the image, in 0.3 s.</summary>
    public void UpdateProgressBar(SeasonPassLevelContainer currentLevel, SeasonPassLevelContainer nextLevel, bool instant, Action? onComplete)
    {
        float f = SeasonPassUi.Share(SpUserDataManager.MMVirtualTokenCount - currentLevel.TokenCost, nextLevel.TokenCost - currentLevel.TokenCost);
        float fill = f < 0f ? MIN_VALUE : MIN_VALUE + (MAX_VALUE - MIN_VALUE) * MathF.Min(f, 1f);
        var bar = _progressBar;
        if (bar == null)
        {
            onComplete?.Invoke();
            return;
        }
        Tweens.Kill(bar, complete: true);
        if (instant || SeasonPassUi.AnimateInstantly)
        {
            bar.FillAmount = fill;
            onComplete?.Invoke();
            return;
        }
        var t = Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, fill, FillDuration).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(bar);
        if (onComplete != null) t.OnComplete(() => onComplete());
    }

    public void ResetProgressBar(Action? onComplete)
    {
        if (_progressBar != null)
        {
            Tweens.Kill(_progressBar, complete: true);
            _progressBar.Enabled = false;
            _progressBar.FillAmount = MIN_VALUE;
            _progressBar.Enabled = true;
        }
        onComplete?.Invoke();
    }

    public void ShowClaimIndicator()
    {
        _claimIndicator?.SetActive(true);
        _sparkleParticle?.SetActive(true);
        _durationTextContainer?.SetActive(false);
    }

    public void HideClaimIndicator()
    {
        _claimIndicator?.SetActive(false);
        _sparkleParticle?.SetActive(false);
        _durationTextContainer?.SetActive(true);
    }

    /// <summary>The button was pressed: the season-pass popup opens.</summary>
    public void OnButtonClicked() => SeasonPassManager.Instance?.OnSeasonPassButtonClicked();

    /// <summary>Runs a step that reports its end through a callback, and waits for it (a frame at least, so each step shows).</summary>
    internal static IEnumerator Wait(Action<Action> step)
    {
        bool done = false;
        step(() => done = true);
        do yield return null;
        while (!done);
    }
}
