using System.Collections;
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;

namespace Skelvane.Game.PreBoosters;

/// <summary>Marks an interface element as belonging to one pre-booster type.</summary>
public sealed class UiPreboosterElement : Behaviour
{
    public PreBoosterType type;
}

/// <summary>
/// One pre-booster of the pre-level popup: locked below its level, else its icon with the stock (red count), a tick
/// when chosen, a plus at no stock, or an infinity sign and a countdown while an infinite grant runs. A press toggles
/// the choice, opens the buy-more popup at no stock, and does nothing while a grant runs. The choice lasts while the
/// scene lives.
/// </summary>
public sealed class PreBoosterButton : Behaviour
{
    public bool IsSelected;
    public PreBoosterType PreBoosterType;

    public Sprite? _activeBackgroundSprite;
    public Sprite? _inactiveBackgroundSprite;
    public Sprite? _disabledBackgroundSprite;
    public Sprite? _indicatorGreenSprite;
    public Sprite? _indicatorRedSprite;

    public Image? _buttonBackgroundImage;
    public Image? _preBoosterIcon;
    public Image? _indicatorIconImage;
    public Image? _indicatorBackgroundImage;
    public Label? _indicatorText;
    public Label? _virtualIndicatorText;
    public Label? _timerText;
    public Label? _amountText;
    public Label? _unlockLevelText;
    public GameObject? _timerContainer;
    public GameObject? _lockedIcon;
    public GameObject? _unlockLevelContainer;
    public UIButtonAnimationHandler? _buttonAnimator;

    private Coroutine? _timerRoutine;

    /// <summary>The per-type record shown (its stock and grant).</summary>
    public PreBoosterData? UserData { get; private set; }

    /// <summary>A grant is running: the button shows its countdown and takes no press.</summary>
    public bool IsTimerRunning => _timerRoutine != null;

    private bool _bound;

    /// <summary>Hooks the press (once; the view calls it after setting the parts).</summary>
    public void Bind()
    {
        if (_bound || _buttonAnimator == null) return;
        _bound = true;
        _buttonAnimator.onReleased.AddListener(OnClick);
    }

    /// <summary>Shows the record's state (see the class); a selection made earlier stays.</summary>
    public void Initialize(PreBoosterData? record)
    {
        UserData = record;
        StopTimer();
        if (record == null || !PreBoosterManager.IsPreBoosterActive(record.PreBoosterType))
        {
            ShowLocked(record?.PreBoosterType ?? PreBoosterType);
            return;
        }
        PreBoosterType = record.PreBoosterType;
        SetActive(_lockedIcon, false);
        SetActive(_unlockLevelContainer, false);
        SetActive(_indicatorBackgroundImage?.GameObject, true);
        SetActive(_preBoosterIcon?.GameObject, true);
        SetActive(_timerContainer, false);
        SetInteractable(true);
        if (_preBoosterIcon != null) _preBoosterIcon.Sprite = PreBoosterType.ToSprite();
        if (_amountText != null)
        {
            bool extraTime = PreBoosterType == PreBoosterType.ExtraTime;
            _amountText.GameObject.SetActive(extraTime);
            if (extraTime) _amountText.Text = "+" + (PreBoosterConfigManager.ExtraTime?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        if (record.InfiniteAmount > 0 && GameObject.ActiveInHierarchy)
        {
            IsSelected = false;
            SetInteractable(false);
            SetActive(_timerContainer, true);
            _timerRoutine = StartCoroutine(TimerRoutine());
        }
        Refresh();
    }

    private void ShowLocked(PreBoosterType type)
    {
        SetActive(_indicatorBackgroundImage?.GameObject, false);
        SetActive(_preBoosterIcon?.GameObject, false);
        SetActive(_timerContainer, false);
        SetActive(_amountText?.GameObject, false);
        SetInteractable(false);
        SetActive(_lockedIcon, true);
        SetActive(_unlockLevelContainer, true);
        var config = PreBoosterConfigManager.ConfigList.Find(c => c != null && c.PreBoosterType == type);
        if (_unlockLevelText != null) _unlockLevelText.Text = "Lvl " + (config?.EnableLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_buttonBackgroundImage != null) _buttonBackgroundImage.Sprite = _disabledBackgroundSprite;
    }

    // the background and the indicator, from the choice and the stock
    private void Refresh()
    {
        var data = UserData;
        if (data == null) return;
        bool infinite = data.InfiniteAmount > 0;
        if (_buttonBackgroundImage != null) _buttonBackgroundImage.Sprite = IsSelected || infinite ? _activeBackgroundSprite : _inactiveBackgroundSprite;
        bool count = !infinite && data.Amount > 0 && !IsSelected;
        if (_indicatorText != null)
        {
            _indicatorText.Text = data.Amount.ToString(CultureInfo.InvariantCulture);
            _indicatorText.GameObject.SetActive(count);
        }
        SetActive(_indicatorIconImage?.GameObject, !count);
        if (_indicatorBackgroundImage != null) _indicatorBackgroundImage.Sprite = count ? _indicatorRedSprite : _indicatorGreenSprite;
        if (_indicatorIconImage != null)
        {
            var icon = infinite ? PbIconType.Infinity : IsSelected ? PbIconType.Tick : PbIconType.Plus;
            _indicatorIconImage.Sprite = PreBoosterManager.IconDictionary.GetValueOrDefault(icon);
        }
    }

    private IEnumerator TimerRoutine()
    {
        long shownSecond = long.MinValue;
        while (true)
        {
            if (_buttonBackgroundImage != null) _buttonBackgroundImage.Sprite = _activeBackgroundSprite;
            // the text changes once a second: asked (and made) only then
            long second = Foundation.ServerTimer.GetInterpolatedServerTime();
            if (second == shownSecond)
            {
                yield return null;
                continue;
            }
            shownSecond = second;
            string left = PreBoosterTimer.GetRemainingTime(PreBoosterType);
            if (left.Length == 0)
            {
                if (_timerText != null) _timerText.Text = "";
                _timerRoutine = null;
                Initialize(PreBoosterUserDataManager.GetUserData(PreBoosterType));
                yield break;
            }
            if (_timerText != null && _timerText.Text != left) _timerText.Text = left;
            yield return null;
        }
    }

    private void StopTimer()
    {
        if (_timerRoutine == null) return;
        StopCoroutine(_timerRoutine);
        _timerRoutine = null;
    }

    /// <summary>The press: nothing while a grant runs; at no stock the buy-more popup; else the choice toggles.</summary>
    public void OnClick()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        var data = UserData;
        if (data == null || !PreBoosterManager.IsPreBoosterActive(data.PreBoosterType)) return;
        if (data.InfiniteAmount > 0) return;
        if (data.Amount <= 0)
        {
            PreBoosterManager.HidePreBoosterPopup();
            MorePreBoosterPopup.Show(PreBoosterType);
            return;
        }
        IsSelected = !IsSelected;
        Refresh();
    }

    /// <summary>The stand-by count the buy-more popup's flying icons raise, shown in place of the count.</summary>
    public void ShowVirtualCount(int count)
    {
        SetActive(_indicatorText?.GameObject, false);
        SetActive(_indicatorIconImage?.GameObject, false);
        if (_indicatorBackgroundImage != null) _indicatorBackgroundImage.Sprite = _indicatorRedSprite;
        if (_virtualIndicatorText == null) return;
        _virtualIndicatorText.GameObject.SetActive(true);
        _virtualIndicatorText.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The real count again, the stand-by count hidden.</summary>
    public void EndVirtualCount()
    {
        SetActive(_virtualIndicatorText?.GameObject, false);
        Refresh();
    }

    private void SetInteractable(bool on)
    {
        if (_buttonAnimator != null && _buttonAnimator.GameObject.ActiveInHierarchy) _buttonAnimator.Interactable = on;
        else if (_buttonAnimator != null) _buttonAnimator.interactable = on;
    }

    private static void SetActive(GameObject? go, bool on) => go?.SetActive(on);
}
