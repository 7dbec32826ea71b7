using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The reward fly-ins: coins curving into the coin counter, hearts into the lives display, booster icons into the
/// play button, each a burst of objects made around the manager under <see cref="ParticleParent"/>. The five flags
/// order them: hearts start only once no coins are being made, icons once neither coins nor hearts are; the
/// restore notice waits until no coin or icon flies. A burst that cannot run (no coin counter shown, hearts or
/// icons outside the menu) completes at once; stopping the fly-ins (a tab change, play, the level view) puts the
/// flags back and completes every stopped burst once, so nothing waits on them for ever.
/// </summary>
public sealed partial class UIManager
{
    public const string CoinBlocker = "spawnCoinsCR";
    public const string HeartBlocker = "spawnHeartCR";
    public const string IconBlocker = "spawnBoosterCR";

    /// <summary>
    /// Lengths of the fly-ins are given in units of the menu camera's view (a tenth of the canvas height); this is
    /// one of them in the flying canvas's world space.
    /// </summary>
    public const float CanvasUnitsPerViewUnit = 192f;

    public bool IsCoinAnimating;
    public bool IsHeartAnimating;
    public bool IsIconsAnimating;
    public bool IsCoinsInstantiated = true;
    public bool IsHeartsInstantiated = true;

    /// <summary>Parent of every flying object.</summary>
    public RectTransform? ParticleParent;

    /// <summary>The menu's lives display, target of flying hearts there.</summary>
    public Life? menuLife;

    public JumpingToken? _jumpingToken;

    public readonly List<Coroutine> _particleRoutines = [];
    public float circleOffset = 0.2f;
    public Vector3 LastMoneyPosition;
    public int _moneySpawnCount = 10;
    public float curveOffset = 1.5f;
    public float moveCurveDuration = 0.8f;
    public float endPosOffset = 0.01f;

    private readonly List<Burst> _bursts = [];
    private bool _destroying;
    private static readonly WaitForSeconds Between = new(0.04f);
    private static readonly WaitForSeconds BetweenIcons = new(0.08f);

    public static JumpingToken? JumpingToken => Live?._jumpingToken;

    /// <summary>One burst in flight: its completion runs once, and its own tweens can be finished without touching others'.</summary>
    private sealed class Burst(string name, Action? onComplete)
    {
        public readonly string Name = name;
        public readonly List<Tween> Tweens = [];
        public Action? Cleanup;
        private Action? _onComplete = onComplete;

        public bool Done => _onComplete == null;

        public void Complete()
        {
            var callback = _onComplete;
            _onComplete = null;
            Cleanup?.Invoke();
            Cleanup = null;
            Guard(Name, callback);
        }
    }

    private static void Guard(string what, Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Log.Error($"[UIManager] A {what} fly-in callback failed: {ex}"); }
    }

    private float Unit => (ParticleParent?.Transform.LossyScale.Y ?? 1f) * CanvasUnitsPerViewUnit;

    /// <summary>Toward the viewer, in the flying canvas's space (its forward is the camera's).</summary>
    private Vector3 Toward => -(ParticleParent?.Transform.Forward ?? Vector3.UnitZ);

    private static bool InMenu => LoadedScene == SceneToLoad.MainMenu;

    public void SetParticleDirectionalLight(bool active) => particleDirectionalLight?.SetActive(active);

    /// <summary>Has no effect: fly-ins leave touch input alone.</summary>
    public void SetTouchBlocker(bool isActive, string touchBlockerObject) { }

    // ---- the three bursts ----

    /// <summary>A burst of <see cref="_moneySpawnCount"/> coins to the coin counter, whatever the amount.</summary>
    public static void SpawnCoins(int amount, Action? onComplete)
    {
        var manager = Live;
        if (manager == null)
        {
            Guard("coin", onComplete);
            return;
        }
        manager.StartCoins(amount, onComplete);
    }

    /// <summary>Hearts to the lives display: <paramref name="amount"/> of them, or ten for infinite lives.</summary>
    public static void SpawnHeart(int amount, bool isInfiniteLife, Action? onComplete)
    {
        var manager = Live;
        if (manager == null)
        {
            Guard("heart", onComplete);
            return;
        }
        manager.Start(new Burst("heart", onComplete), b => manager.SpawnHeartCR(isInfiniteLife ? 10 : Math.Max(0, amount), b));
    }

    /// <summary>Five icons of <paramref name="boosterToSpawn"/> to the play button, whatever the amount.</summary>
    public static void SpawnBoosterIcons(Template? boosterToSpawn, int amount, Action? onComplete)
    {
        var manager = Live;
        if (manager == null)
        {
            Guard("booster icon", onComplete);
            return;
        }
        manager.Start(new Burst("booster icon", onComplete), b => manager.SpawnBoosterIconsCR(boosterToSpawn, b));
    }

    private void StartCoins(int amount, Action? onComplete)
    {
        var level = Level.Instance;
        var counter = level.IsAlive() ? level!.money : null;
        if (SceneTransition.LoadingScene == SceneToLoad.Game && (!counter.IsAlive() || !counter!.GameObject.ActiveInHierarchy))
        {
            // no counter to fly to: the burst is skipped and its waiter goes on
            Guard("coin", onComplete);
            return;
        }
        Start(new Burst("coin", onComplete), b => SpawnCoinsCR(amount, b));
    }

    private void Start(Burst burst, Func<Burst, IEnumerator> routine)
    {
        _bursts.Add(burst);
        _particleRoutines.Add(StartCoroutine(Finished(burst, routine(burst))));
    }

    private IEnumerator Finished(Burst burst, IEnumerator routine)
    {
        yield return routine;
        _bursts.Remove(burst);
    }

    private IEnumerator SpawnCoinsCR(int amount, Burst burst)
    {
        bool mayGo = true;
        var token = _jumpingToken;
        if (token.IsAlive() && token!.IsActive)
        {
            // the coins hold until the first token has landed
            mayGo = false;
            Action? landed = null;
            landed = () =>
            {
                mayGo = true;
                token.OnFirstIterationDone -= landed;
            };
            token.OnFirstIterationDone += landed;
            burst.Cleanup = () => token.OnFirstIterationDone -= landed;
        }
        SetParticleDirectionalLight(true);
        IsCoinAnimating = true;
        IsCoinsInstantiated = false;
        // a frame on, the counter has shown itself: it holds back what is flying in, and counts up as it lands
        yield return null;
        var held = Level.Instance?.money;
        if (held.IsAlive()) held!.HoldBack(amount);
        var coins = new List<GameObject>(_moneySpawnCount);
        yield return MakeBurst(Level.GameConfig.MorvCoinTemplate.Get() ?? Templates.Get(FlyInTemplates.Coin), _moneySpawnCount, coins);
        while (!mayGo) yield return null;

        int arrived = 0, count = coins.Count;
        if (count == 0) Landed();
        foreach (var coin in coins)
        {
            var target = CoinTarget();
            MoveWithCurve(coin, target, () =>
            {
                Level.Instance?.money?.MoneyAdded();
                if (coin.IsAlive()) coin.SetActive(false);
                if (++arrived == count) Landed();
            });
            yield return Between;
        }
        burst.Complete();
        IsCoinsInstantiated = true;
        Level.Instance?.money?.AnimateMoney();

        void Landed()
        {
            IsCoinAnimating = false;
            SetParticleDirectionalLight(false);
        }
    }

    /// <summary>The coin counter's icon, toward the viewer; where the last coins went when it cannot be read.</summary>
    private Vector3 CoinTarget()
    {
        var level = Level.Instance;
        var icon = level.IsAlive() ? level!.money?.iconRect : null;
        if (icon.IsAlive()) LastMoneyPosition = icon!.Position + Toward * Unit;
        return LastMoneyPosition;
    }

    private IEnumerator SpawnHeartCR(int count, Burst burst)
    {
        while (!IsCoinsInstantiated) yield return null;
        if (!InMenu)
        {
            burst.Complete();
            yield break;
        }
        SetParticleDirectionalLight(true);
        IsHeartsInstantiated = false;
        IsHeartAnimating = true;
        var hearts = new List<GameObject>(count);
        yield return MakeBurst(Level.GameConfig.HeartTemplate.Get() ?? Templates.Get(FlyInTemplates.Heart), count, hearts);
        var life = menuLife.IsAlive() ? menuLife : Level.Instance?.life;
        var icon = life.IsAlive() ? life!.iconRect : null;
        if (hearts.Count > 0 && !icon.IsAlive())
        {
            KillPurchaseAnimations();
            burst.Complete();
            yield break;
        }
        int arrived = 0;
        if (hearts.Count == 0) IsHeartAnimating = false;
        foreach (var heart in hearts)
        {
            MoveWithCurve(heart, icon!.Position, () =>
            {
                if (life.IsAlive()) life!.LifeAdded();
                Sounds.Play(SoundType.LifeAdded);
                if (heart.IsAlive()) heart.SetActive(false);
                if (++arrived == hearts.Count) IsHeartAnimating = false;
            });
            yield return Between;
        }
        burst.Complete();
        IsHeartsInstantiated = true;
    }

    private IEnumerator SpawnBoosterIconsCR(Template? template, Burst burst)
    {
        while (!IsCoinsInstantiated || !IsHeartsInstantiated) yield return null;
        if (!InMenu)
        {
            burst.Complete();
            yield break;
        }
        SetParticleDirectionalLight(true);
        IsIconsAnimating = true;
        var icons = new List<GameObject>(5);
        yield return MakeBurst(template, 5, icons);
        int arrived = 0;
        foreach (var icon in icons)
        {
            var button = MainMenuController?.ActivePlayButton;
            var label = button?.GetComponentInChildren<Label>(true);
            if (button == null || !icon.IsAlive())
            {
                FailIcons(burst);
                yield break;
            }
            if (label != null) label.Transform.LocalScale = Vector3.One;
            var face = button.Transform;
            var go = icon;
            var move = icon.Transform.TweenMove(face.Position + Toward * Unit, 0.8f).SetEase(Ease.InBack).OnComplete(() =>
            {
                Sparkle(label);
                Tweens.Sequence()
                    .Append(face.TweenScale(1.1f, 0.1f).SetEase(Ease.OutBack))
                    .Append(face.TweenScale(1f, 0.1f).SetEase(Ease.InBack));
                Sounds.Play(SoundType.LifeAdded);
                if (go.IsAlive()) Destroy(go);
                if (++arrived < icons.Count) return;
                burst.Complete();
                IsIconsAnimating = false;
            });
            if (!move.IsActive)
            {
                FailIcons(burst);
                yield break;
            }
            burst.Tweens.Add(move);
            yield return BetweenIcons;
        }
        if (icons.Count == 0)
        {
            burst.Complete();
            IsIconsAnimating = false;
        }
    }

    /// <summary>An icon's flight could not start: the burst's own moves finish where they aim, every fly-in stops, the waiter goes on.</summary>
    private void FailIcons(Burst burst)
    {
        Log.Warning("[UIManager] A booster icon could not fly to the play button; the fly-ins stop.");
        foreach (var t in burst.Tweens) t.Complete(false);
        KillPurchaseAnimations();
        burst.Complete();
    }

    private static void Sparkle(Label? label)
    {
        var template = Level.GameConfig.SparcleParticle.Get() ?? Templates.Get(FlyInTemplates.Sparkle);
        if (label == null || template == null) return;
        var go = template.Instantiate(label.Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// Makes <paramref name="count"/> objects of the template 0.04 s apart under <see cref="ParticleParent"/>, each on a
    /// small disc around the manager, toward the viewer, growing from nothing to its own scale.
    /// </summary>
    private IEnumerator MakeBurst(Template? template, int count, List<GameObject> made)
    {
        var parent = ParticleParent;
        if (template == null || parent == null)
        {
            if (count > 0) Log.Error($"[UIManager] A fly-in has no {(template == null ? "template" : "parent")}; nothing flies.");
            yield break;
        }
        var centre = parent.Transform.Position;
        var right = parent.Transform.Right;
        var up = parent.Transform.Up;
        for (int i = 0; i < count; i++)
        {
            var go = template.Instantiate(parent.Transform);
            var scale = go.Transform.LocalScale;
            go.Transform.LocalScale = Vector3.Zero;
            var disc = GameRandom.InsideUnitCircle * (circleOffset * Unit);
            go.Transform.Position = centre + right * disc.X + up * disc.Y + Toward * Unit;
            go.Transform.TweenScale(scale, 0.2f);
            made.Add(go);
            if (i + 1 < count) yield return Between;
        }
    }

    // ---- the curve ----

    /// <summary>Flies <paramref name="go"/> to <paramref name="target"/> along a curve bulging sideways, then calls back.</summary>
    public void MoveWithCurve(GameObject go, Vector3 target, Action? onComplete)
    {
        if (!go.IsAlive())
        {
            Guard("curve", onComplete);
            return;
        }
        var (start, middle, end) = CurvePoints(go.Transform.Position, target, -Toward, curveOffset * Unit, endPosOffset * Unit);
        Span<Vector3> points = [start, middle, end];
        go.Transform.TweenPath(points, moveCurveDuration).SetEase(Ease.InOutSine).OnComplete(() => Guard("curve", onComplete));
    }

    /// <summary>
    /// The three waypoints of a flight: the start, the middle pushed sideways (<paramref name="bulge"/>) at right angles to
    /// the flight within the screen plane, to one side for a flight going left (or straight) and to the mirrored side for
    /// one going right; and the target, shifted right by <paramref name="endShift"/> for a flight going right.
    /// </summary>
    public static (Vector3 start, Vector3 middle, Vector3 end) CurvePoints(Vector3 start, Vector3 target, Vector3 forward, float bulge, float endShift)
    {
        var d = target - start;
        float length = d.Length();
        var u = length > 0.00001f ? d / length : Vector3.Zero;
        float side = start.X - target.X >= 0f ? 1f : -1f;
        var middle = (start + target) / 2f + Vector3.Cross(u, forward) * (side * bulge);
        var end = side < 0f ? target + new Vector3(endShift, 0f, 0f) : target;
        return (start, middle, end);
    }

    // ---- stopping ----

    /// <summary>
    /// Stops every fly-in and token play: the counters show the true balance, the flying objects go, the flags are put
    /// back, and every stopped burst completes once (not while the manager itself goes).
    /// </summary>
    public static void KillPurchaseAnimations()
    {
        var manager = Live;
        if (manager == null)
        {
            CurrentGame.RaiseVirtualMoneyUpdated();
            return;
        }
        manager.StopFlyIns();
    }

    private void StopFlyIns()
    {
        if (_jumpingToken.IsAlive()) _jumpingToken!.KillAnimations(!_destroying);
        CurrentGame.RaiseVirtualMoneyUpdated();
        if (ParticleParent == null || _particleRoutines.Count == 0) return;
        SetParticleDirectionalLight(false);
        _particleRoutines.RemoveAll(r => r == null);
        foreach (var routine in _particleRoutines) StopCoroutine(routine);
        for (int i = ParticleParent.Transform.ChildCount - 1; i >= 0; i--) Destroy(ParticleParent.Transform.GetChild(i).GameObject);
        IsCoinAnimating = IsHeartAnimating = IsIconsAnimating = false;
        IsCoinsInstantiated = IsHeartsInstantiated = true;
        var stopped = _bursts.ToArray();
        _bursts.Clear();
        if (_destroying) return;
        foreach (var burst in stopped) burst.Complete();
    }

    /// <summary>After restored purchases: back to the home page, and once no coin or icon flies, the notice.</summary>
    public void HandleRestorePurchasePopup() => StartCoroutine(RestoreNoticeCR());

    private IEnumerator RestoreNoticeCR()
    {
        bool menu = InMenu;
        if (menu)
        {
            OpenMain(true, false);
            _navBarController?.OnHomeClick();
        }
        yield return null;
        while (IsCoinAnimating || IsIconsAnimating) yield return null;
        RestorePurchasePopup.Show();
        if (menu) SettingsMenuController?.ResetRestorePurchaseButton();
    }
}
