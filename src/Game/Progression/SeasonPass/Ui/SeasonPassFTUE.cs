using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The season pass's first-time tutorial: pages shown one after another over the menu, the first step's two rewards,
/// the time left; after the last page the gold-pass offer opens (unless the gold track is owned already).
/// </summary>
public sealed class SeasonPassFTUE : Behaviour
{
    public int index;
    public bool _isActive;
    public List<GameObject> FTUEObjects = [];
    public Image? _freeTierImage;
    public Image? _goldTierImage;
    public Label? _freeTierText;
    public Label? _goldTierText;
    public Label? _toGoldPassTimer;

    private long _shownSeconds = long.MinValue;

    public bool IsActive => _isActive;

    /// <summary>The manager starts the tutorial.</summary>
    public void StartTutorial() => Init();

    public void Init()
    {
        GameObject.SetActive(true);
        var first = SpConfigManager.StepCount > 0 ? SpConfigManager.Config.SeasonPassLevels[0] : null;
        SetReward(first?.TierOf(SeasonPassTier.Free), _freeTierImage, _freeTierText);
        SetReward(first?.TierOf(SeasonPassTier.Gold), _goldTierImage, _goldTierText);
        index = 0;
        _isActive = true;
        for (int i = 0; i < FTUEObjects.Count; i++) FTUEObjects[i].SetActive(i == 0);
        Log.Info("[SeasonPass] The tutorial starts.");
    }

    private static void SetReward(SeasonPassTierContainer? tier, Image? image, Label? text)
    {
        if (tier is { chestSpIcon: not SpIconType.None })
        {
            if (image != null) image.Sprite = SeasonPassItem.IconOf(tier.chestSpIcon);
            if (text != null) text.Text = "";
            return;
        }
        var item = tier?.Items is { Count: > 0 } items ? items[0] : null;
        if (image != null) image.Sprite = item == null ? null : SeasonPassItem.IconOf(SeasonPassMapper.ToIconType(item));
        if (text != null) text.Text = SeasonPassTexts.Tutorial(item);
    }

    protected override void Update()
    {
        long seconds = SeasonPassTimer.timeLeft;
        if (seconds != _shownSeconds && _toGoldPassTimer != null)
        {
            _shownSeconds = seconds;
            _toGoldPassTimer.Text = SeasonPassTimer.TimeLeft;
        }
        if (SeasonPassManager.Instance is { IsDebugMode: true } && Input.GetKeyDown(KeyCode.Alpha2)) Init();
    }

    /// <summary>The next page; after the last one the tutorial is done and the gold-pass offer opens.</summary>
    public void MoveNext()
    {
        if (!_isActive) return;
        if (index < FTUEObjects.Count) FTUEObjects[index].SetActive(false);
        index++;
        if (index < FTUEObjects.Count)
        {
            FTUEObjects[index].SetActive(true);
            return;
        }
        GameServices.Event("battle_pass_activated", SeasonPassManager.WithSeasonDates(new OrvastiParams())
            .Add("battle_pass_no", SpUserDataManager.SeasonId)
            .Add("total_steps", SpConfigManager.StepCount)
            .Add("tier", SpUserDataManager.CurrentLevelId), -1);
        _isActive = false;
        SpUserDataManager.IsFTUEDone = true;
        GameObject.SetActive(false);
        // a gold track granted by the server before the tutorial ended is not offered (and charged) again
        if (SpUserDataManager.HasGoldPass) return;
        if (SeasonPassManager.Instance is { } manager) manager.GoldPassActivationSource = "ftue";
        SeasonPassOfferPopup.Show();
    }

    public void OnFirstInfoButtonClicked() => SeasonPassManager.Instance?.ClaimFTUEItem();

    public void OnFirstClaimButtonClicked() => SeasonPassManager.Instance?.ClaimFTUEItem();
}

/// <summary>
/// The gold track's explanation, on a tutorial page and on the rules page: a tap hurries its animation; once the
/// animation has played, a tap closes the rules page (tutorial done) or moves the tutorial on.
/// </summary>
public sealed class GoldPassInfo : Behaviour
{
    public const float AnimationLength = 1.2f;
    public const float FastSpeed = 15f;

    /// <summary>The explanation's lines, shown in turn as the animation plays.</summary>
    public List<GameObject> _animator = [];
    public bool _isMoveNextEnable;
    public SeasonPassFTUE? _seasonPassFtue;

    private float _played;
    private float _speed = 1f;

    protected override void OnEnable()
    {
        _played = 0f;
        _speed = 1f;
        _isMoveNextEnable = false;
        Show();
    }

    protected override void Update()
    {
        if (_isMoveNextEnable) return;
        _played += Time.UnscaledDeltaTime * _speed;
        Show();
        if (_played >= AnimationLength) EnableMoveNext();
    }

    private void Show()
    {
        for (int i = 0; i < _animator.Count; i++) _animator[i].SetActive(_played >= AnimationLength * i / _animator.Count);
    }

    /// <summary>The animation has played to its end.</summary>
    public void EnableMoveNext()
    {
        _isMoveNextEnable = true;
        _played = AnimationLength;
        Show();
    }

    public void Progress()
    {
        if (!_isMoveNextEnable)
        {
            _speed = FastSpeed;
            return;
        }
        if (SpUserDataManager.IsFTUEDone) SeasonPassManager.SeasonPassPopup?.ToggleInfoCanvas(false);
        _seasonPassFtue?.MoveNext();
        _speed = 1f;
        _isMoveNextEnable = false;
        _played = 0f;
    }
}

/// <summary>The menu's locked season-pass button before the enable level: "Level 35", and its note on a tap.</summary>
public sealed class RightBarLockedButton : Behaviour
{
    public RightBarLockedInfo? infoPopup;
    public Label? _title;

    protected override void Start()
    {
        if (_title != null) _title.Text = "Level " + SpConfigManager.EnableLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ActivateInfoPopup()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        infoPopup?.Show();
    }
}

/// <summary>The locked button's note: fades in, then goes at the next press anywhere.</summary>
public sealed class RightBarLockedInfo : Behaviour
{
    public const float FadeDuration = 0.3f;

    public Label? _text;
    public bool _isActive;
    public CanvasGroup? _fadeGroup;

    private int _shownFrame;

    public void Show()
    {
        GameObject.SetActive(true);
        if (_text != null) _text.Text = "Tazmo Pass unlocks at Level " + SpConfigManager.EnableLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) + "!";
        _isActive = false;
        _shownFrame = Time.FrameCount;
        var group = _fadeGroup;
        if (group == null)
        {
            _isActive = true;
            return;
        }
        Tweens.Kill(group);
        group.Alpha = 0f;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeDuration).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(group)
            .OnComplete(() => _isActive = true);
    }

    protected override void Update()
    {
        if (_isActive && Time.FrameCount != _shownFrame && Input.GetMouseButtonDown(0))
        {
            _isActive = false;
            GameObject.SetActive(false);
        }
    }
}

/// <summary>Puts the old key in place of the token's sprite in the variant that uses it.</summary>
public sealed class TazmoPassKeyChanger : Behaviour
{
    public Image? targetImage;
    public Sprite? oldKeyImage;

    protected override void Start()
    {
        if (Level.RemoteDefaultConfig.seasonpassVersion == 0 && targetImage != null && oldKeyImage != null) targetImage.Sprite = oldKeyImage;
    }
}
