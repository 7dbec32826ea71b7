/*
 * Draws one reward slot of a season-pass step and runs its claim, with a looping glow for gold
 * slots. Init stores the step's configuration, sets the visuals from the player's record and picks
 * the icon; Activate redraws those visuals later. The record is looked up by step id and tier, so
 * both must be set before drawing. A claim goes through the season-pass manager, whose callback
 * dims the slot, shows the tick and releases the floating icons.
 */
using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>A gold slot's border shine: a glow that pulses at its own speed (a looping tween, no work of its own per frame) until it is stopped.</summary>
public sealed class BorderShine : Behaviour
{
    public Image? glow;
    public float speed = 1f;
    private Tween _pulse;

    public bool IsRunning => _pulse.IsActive;

    public void Stop()
    {
        _pulse.Kill();
        if (glow != null) glow.GameObject.SetActive(false);
    }

    public void Run(float atSpeed)
    {
        speed = atSpeed;
        // A second Run without this would leave two endless tweens writing the same alpha.
        _pulse.Kill();
        var g = glow;
        if (g == null) return;
        g.GameObject.SetActive(true);
        g.Alpha = 0.1f;
        // The speed divides the time of one swing: 1.25 gives 0.8 s up, and as long back. The
        // floor of 0.1 caps a swing at 10 s, also for zero or negative speeds.
        _pulse = Tweens.To(() => g.Alpha, a => g.Alpha = a, 0.7f, 1f / MathF.Max(0.1f, atSpeed))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Unscaled).SetTarget(g);
    }

    /// <summary>
    /// The loop has no end of its own and would otherwise go on writing to the glow.
    /// </summary>
    protected override void OnDestroy() => _pulse.Kill();
}

/// <summary>One reward slot of a step: the free or the gold tier, with its claim button, tick, lock and info button.</summary>
public sealed class SeasonPassItem : Behaviour
{
    public const float IconSpacing = 80f;
    public const float IconLift = 50f;
    public const float IconInterval = 0.1f;

    public SeasonPassTier _tier;
    public int _levelId;
    public List<SeasonPassItemConfig> _seasonPassItems = [];
    public SeasonPassTierContainer? _tierContainer;

    public GameObject? _locked;
    public GameObject? _unlocked;
    public Transform? _lockIcon;
    public GameObject? _claimedTick;
    public GameObject? _claimButton;
    public Image? _icon;
    public Label? _title;
    public List<Image> claimIconList = [];
    public List<Label> claimTextList = [];
    public List<GameObject> closeIconList = [];
    public Behaviour? _buttonPressed;
    public BorderShine? _animator;
    /// <summary>
    /// Each graphic's colour from before its first dimming, which ResetVisuals puts back.
    /// </summary>
    public readonly Dictionary<Graphic, Color> _initialColors = [];

    /// <summary>
    /// Null when the step or tier has no record; callers read that as neither available nor
    /// claimed.
    /// </summary>
    private SeasonPassTierData? Record => SpUserDataManager.Find(_levelId)?.TierOf(_tier);

    public void Init(SeasonPassTierContainer? data, int levelId, SeasonPassTierData? userData)
    {
        _tierContainer = data;
        _levelId = levelId;
        _seasonPassItems = data?.Items ?? [];
        // With null data the tier keeps its earlier value, which Record still relies on.
        if (data != null) _tier = data.Tier;
        if (_animator != null)
        {
            if (_tier == SeasonPassTier.Gold && (userData ?? Record) is { IsClaimed: true }) _animator.Stop();
            else if (_tier == SeasonPassTier.Gold) _animator.Run(GameRandom.Range(1f, 1.5f));
            else _animator.Stop();
        }
        SetVisuals(false);
        SetIcon();
    }

    private void SetIcon()
    {
        if (_tierContainer is { chestSpIcon: not SpIconType.None } chest)
        {
            if (_icon != null) _icon.Sprite = IconOf(chest.chestSpIcon);
            if (_title != null) _title.Text = "";
            return;
        }
        // Only the first item is drawn; with several, the info button hands the full list to the
        // balloon.
        var first = _seasonPassItems.Count > 0 ? _seasonPassItems[0] : null;
        if (_icon != null) _icon.Sprite = first == null ? null : IconOf(SeasonPassMapper.ToIconType(first));
        if (_title != null) _title.Text = SeasonPassTexts.Reward(first);
    }

    internal static Sprite? IconOf(SpIconType type) => SpConfigManager.Icons.TryGetValue(type, out var s) ? s : null;

    public void Activate(bool dontRemoveLock) => SetVisuals(dontRemoveLock);

    /// <summary>
    /// Free slots follow the record alone. Gold slots also need the gold pass: without it the lock
    /// is shown and the claim button hidden, even when the record says the reward is available.
    /// </summary>
    public void SetVisuals(bool dontRemoveLock)
    {
        var record = Record;
        bool available = record?.IsAvailable ?? false, claimed = record?.IsClaimed ?? false;
        bool claimable = available && !claimed;
        if (_tier == SeasonPassTier.Free) _claimButton?.SetActive(claimable);
        else if (SpUserDataManager.HasGoldPass)
        {
            // Passing true leaves the lock as it is, so that RemoveLock can animate it away
            // afterwards.
            if (!dontRemoveLock)
            {
                _locked?.SetActive(false);
                _unlocked?.SetActive(false);
            }
            _claimButton?.SetActive(claimable);
        }
        else
        {
            _locked?.SetActive(true);
            _claimButton?.SetActive(false);
        }
        _claimedTick?.SetActive(claimed && available);
        if (claimed) SetClaimedVisuals();
    }

    /// <summary>The claimed look: icons and texts at half alpha, the close icons hidden.</summary>
    public void SetClaimedVisuals()
    {
        foreach (var image in claimIconList) Dim(image);
        foreach (var text in claimTextList) Dim(text);
        foreach (var go in closeIconList) go.SetActive(false);
    }

    private void Dim(Graphic? g)
    {
        if (g == null) return;
        // Stored once, so a repeated call cannot take the dimmed colour for the first one.
        if (!_initialColors.ContainsKey(g)) _initialColors[g] = g.Color;
        var c = _initialColors[g];
        g.Color = new Color(c.R, c.G, c.B, 0.5f);
    }

    /// <summary>
    /// Returns the slot to its unclaimed look, locked if gold, without reading the record; Init or
    /// Activate must follow to show the real state.
    /// </summary>
    public void ResetVisuals()
    {
        _claimButton?.SetActive(false);
        _claimedTick?.SetActive(false);
        if (_tier == SeasonPassTier.Gold)
        {
            _locked?.SetActive(true);
            _unlocked?.SetActive(false);
        }
        foreach (var (g, c) in _initialColors) g.Color = c;
        foreach (var go in closeIconList) go.SetActive(true);
    }

    public void RemoveLock() => SeasonPassUi.PlayLockRemoval(_locked, _unlocked, _lockIcon, null);

    public void DisableBorderShineAnimation() => _animator?.Stop();

    public void OnInfoButtonClicked()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        // A slot with several items shows its contents whatever its state; claiming there takes
        // the claim button.
        if (_seasonPassItems.Count > 1)
        {
            InfoBalloonPopup.Show(_seasonPassItems, Transform, null);
            return;
        }
        var record = Record;
        bool available = record?.IsAvailable ?? false, claimed = record?.IsClaimed ?? false;
        bool stepReached = SpUserDataManager.Find(_levelId)?.IsLevelAvailable ?? false;
        if (claimed)
        {
            InfoBalloonPopup.Show(null, Transform, "Claimed!");
            return;
        }
        if (_tier == SeasonPassTier.Free || SpUserDataManager.HasGoldPass)
        {
            // With at most one item, the info button doubles as the claim button.
            if (available) OnClaimButtonClicked();
            else InfoBalloonPopup.Show(null, Transform, "Collect more keys to unlock!");
            return;
        }
        InfoBalloonPopup.Show(null, Transform, stepReached ? "Activate Tazmo Pass to unlock!" : "Unlock stage & Activate Tazmo Pass to unlock!");
    }

    public void OnClaimButtonClicked()
    {
        Haptics.Light();
        var record = Record;
        if (record is not { IsAvailable: true, IsClaimed: false }) return;
        if (_tier == SeasonPassTier.Gold && !SpUserDataManager.HasGoldPass) return;
        var manager = SeasonPassManager.Instance;
        if (manager == null || !manager.IsAlive()) return;
        // The callback uses this list, so the icons match what was claimed even if Init replaces
        // the field meanwhile.
        var items = _seasonPassItems;
        manager.ClaimItems(items, _levelId, _tier, success =>
        {
            // The slot may be destroyed before the answer comes; a failed claim leaves its look
            // unchanged.
            if (!success || !this.IsAlive()) return;
            _animator?.Stop();
            SetClaimedVisuals();
            if (_buttonPressed != null) _buttonPressed.Enabled = false;
            // A slot hidden by then still takes the claimed look but skips the icons.
            if (GameObject.ActiveInHierarchy) StartCoroutine(SpawnIcons(items));
            _claimButton?.SetActive(false);
            _claimedTick?.SetActive(true);
            GameServices.Event("battle_pass_reward_claimed", new OrvastiParams()
                .Add("reward_type", _tier == SeasonPassTier.Gold ? "paid" : "free")
                .Add("tier", _levelId)
                .Add("battle_pass_no", SpConfigManager.SeasonId), -1);
        });
    }

    /// <summary>Where item <paramref name="i"/> of <paramref name="count"/> rises from: 80 apart around the slot, up and down by 50 in turn.</summary>
    public static Vector2 FloatingOffset(int i, int count) =>
        new((i - (count - 1) / 2f) * IconSpacing, i % 2 == 0 ? IconLift : -IconLift);

    private IEnumerator SpawnIcons(List<SeasonPassItemConfig> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Three items start at x -80, 0 and 80, with y 50, -50 and 50; a single one at (0,
            // 50).
            var offset = FloatingOffset(i, items.Count);
            var at = Transform.TransformPoint(new Vector3(offset, 0f));
            Sounds.Play(item.ItemType == ItemType.Coin ? SoundType.CoinAdded : SoundType.LifeAdded);
            SeasonPassManager.SpawnFloatingIcon(Transform, at, IconOf(SeasonPassMapper.ToIconType(item)), SeasonPassTexts.Floating(item));
            // Waits in real time, so a paused game clock does not hold the icons back; no wait
            // follows the last one.
            if (i < items.Count - 1) yield return new WaitForSecondsRealtime(IconInterval);
        }
    }
}
