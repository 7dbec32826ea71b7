using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

public enum LockNKeyType
{
    None = 0,
    Lock = 1,
    Key = 2,
}

/// <summary>What a lock on a brick and a key on a settler share: the record, the colour and the look.</summary>
public abstract class LockNKeyController : Behaviour
{
    public TextMesh? CountText;
    public GameObject? Visuals;
    public SkinnedMeshRenderer? MeshRenderer;
    public LockNKeyType Type;

    /// <summary>-1: none.</summary>
    public int ColorId = -1;

    public List<Material?> MeshMaterials = [];
    public LockNKeyConfig? _config;
    public int _rotation;
    public bool onRock;
    public Brick? _connectedBrick;
    public Settler? _connectedSettler;

    protected static GameConfig Config => BoardServices.GameConfig;

    public void SetConfig(LockNKeyConfig? config, Brick? connectedBrick, Settler? connectedSettler, int rotation, bool isRock)
    {
        _config = config;
        _connectedBrick = connectedBrick;
        _connectedSettler = connectedSettler;
        _rotation = rotation;
        onRock = isRock;
    }

    /// <summary>Takes type and colour from the record when it names both; otherwise none.</summary>
    protected bool TakeRecord()
    {
        Visuals?.SetActive(false);
        if (_config != null && _config.ColorId != -1 && _config.Type != (int)LockNKeyType.None)
        {
            Type = (LockNKeyType)_config.Type;
            ColorId = _config.ColorId;
            return true;
        }
        Type = LockNKeyType.None;
        ColorId = -1;
        return false;
    }

    /// <summary>First material: the colour's lock-and-key material; second: the template's.</summary>
    protected void ApplyColor()
    {
        if (MeshRenderer == null) return;
        var m = Config.LockNKeysMaterials.GetWrapped(ColorId);
        if (m != null) MeshRenderer.SetSharedMaterial(0, m);
        if (MeshMaterials.Count > 1) MeshRenderer.SetSharedMaterial(1, MeshMaterials[1]);
    }
}

/// <summary>A key carried by a settler, for the lock of its colour.</summary>
public sealed class Key : LockNKeyController
{
    public Lock? targetLock;

    /// <summary>On its way to the lock (or there): a key flies once.</summary>
    public bool isSent;

    public void Init()
    {
        if (!TakeRecord()) return;
        ApplyColor();
        Visuals?.SetActive(true);
    }

    /// <summary>
    /// The key rises off its settler, flies into its lock's keyhole, turns and shrinks away, and the lock counts it
    /// (about 2 s with the tuning record's durations). It is marked sent as the flight starts, so a booster and the
    /// settler's collection never send it twice. A key whose colour has no lock has nowhere to go and stays put.
    /// </summary>
    public void SendKeyToTargetLock()
    {
        if (Type != LockNKeyType.Key || isSent || targetLock == null || Visuals == null) return;
        isSent = true;
        var target = targetLock;
        target.keysInFlight++;
        var v = Visuals.Transform;
        v.SetParent(null, true);
        var scale = v.LocalScale;
        Sounds.Play(SoundType.KeyPick, 2);
        var c = Config;
        float up = c.keyMoveUpDuration, to = c.keyMoveToLockDuration, into = c.keyMoveInDuration, turn = c.keyInRotationDuration;
        var hole = target.KeyHoleTransform != null ? target.KeyHoleTransform : target.Transform;
        Tweens.Sequence()
            .Append(v.TweenScale(scale * 1.8f, up).SetEase(Ease.OutBack))
            .Join(v.TweenMoveY(Transform.Position.Y + 1f, up).SetEase(Ease.InOutBack))
            .Append(v.TweenScale(scale, to).SetEase(Ease.OutBack))
            .Join(v.TweenRotate(hole.Rotation, to).SetEase(Ease.Linear))
            .Join(v.TweenMove(hole.Position, to).SetEase(Ease.Linear))
            .Append(v.TweenMoveY(hole.Position.Y - 0.75f, into).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                if (target.IsAlive()) target.KeyEntered();
                Sounds.Play(SoundType.Unlock, 2);
            })
            .Append(v.TweenRotate(hole.EulerAngles + new Vector3(0f, 0f, 90f), turn).SetEase(Ease.Linear))
            .Append(v.TweenScale(0f, 0.2f).SetEase(Ease.Linear))
            // the key's own object goes with its settler; the flight belongs to the key's looks
            .SetTarget(v)
            .OnComplete(() =>
            {
                if (target.IsAlive()) target.keysInFlight = Math.Max(0, target.keysInFlight - 1);
                if (target.IsAlive() && target.Type == LockNKeyType.Lock) target.UseKey();
                Type = LockNKeyType.None;
                if (v.IsAlive()) v.GameObject.SetActive(false);
            });
    }
}

/// <summary>A padlock on a brick: the brick can't be picked until every key of its colour came in.</summary>
public sealed class Lock : LockNKeyController
{
    /// <summary>Raised once, when the lock opens (the brick becomes usable).</summary>
    public event Action? Unlocked;

    public List<Key> targetKeyControllers = [];
    public int _keyCountToUnlock;
    public SkinnedMeshRenderer? _lockSkinnedMeshRenderer;
    public List<Transform> _chainTransforms = [];
    public ParticleSystem? keyEnterParticle;
    public Transform? KeyHoleTransform;

    /// <summary>Opening or open: it never locks again.</summary>
    public bool isOpening;

    /// <summary>Keys on their way to this lock.</summary>
    public int keysInFlight;

    private static readonly WaitForSeconds WrongFlash = new(0.2f);

    /// <summary>Keys still to come; setting it shows the value, and 0 opens the lock.</summary>
    public int KeyCountToUnlock
    {
        get => _keyCountToUnlock;
        set
        {
            _keyCountToUnlock = value;
            if (CountText != null) CountText.Text = value.ToString(CultureInfo.InvariantCulture);
            if (value == 0) Unlock();
        }
    }

    /// <summary>Claims every key of its colour on the board (queued ones included); without one the brick stays free.</summary>
    public void Init()
    {
        if (!TakeRecord()) return;
        var keys = new List<Key>();
        var board = BoardServices.Board;
        if (board != null)
            foreach (var s in board.settlers)
                if (s.Exists() && s.Key != null && s.Key.Type == LockNKeyType.Key && s.Key.ColorId == ColorId) keys.Add(s.Key);
        var brick = _connectedBrick;
        if (brick != null)
        {
            Transform.LocalScale = brick.Transform.LocalScale;
            if (onRock) Transform.LocalPosition += Vector3.Transform(new Vector3(0f, 0.15f, 0f), Transform.LocalRotation);
        }
        if (keys.Count == 0)
        {
            Type = LockNKeyType.None;
            ColorId = -1;
            return;
        }
        targetKeyControllers = keys;
        foreach (var k in keys) k.targetLock = this;
        Visuals?.Transform.SetLocalPositionAndRotation(Visuals.Transform.LocalPosition, QuaternionExt.Euler(0f, -90f * _rotation, 0f));
        ApplyColor();
        if (brick != null)
        {
            brick.isLocked = true;
            brick.DisableCounter();
        }
        KeyCountToUnlock = keys.Count;
        Visuals?.SetActive(true);
    }

    /// <summary>A key arrived: one count less.</summary>
    public void UseKey()
    {
        if (Type != LockNKeyType.Lock || _keyCountToUnlock <= 0) return;
        KeyCountToUnlock = _keyCountToUnlock - 1;
    }

    /// <summary>A key reached the keyhole: the sparkle of its entry.</summary>
    internal void KeyEntered() =>
        ObstacleEffects.Play(ObstacleEffects.Ensure(ref keyEnterParticle, KeyHoleTransform ?? Transform, "KeyEnter", Vector3.Zero, ObstacleEffects.KeySparks));

    /// <summary>The shackle springs (0.2 s), the brick is told, and chains and padlock drop out of sight (0.8 s).</summary>
    private void Unlock()
    {
        if (isOpening) return;
        isOpening = true;
        if (CountText != null) CountText.GameObject.SetActive(false);
        var padlock = _lockSkinnedMeshRenderer;
        if (padlock == null)
        {
            Opened();
            return;
        }
        Tweens.To(() => padlock.GetBlendShapeWeight(0), w => { if (padlock.IsAlive()) padlock.SetBlendShapeWeight(0, w); }, 100f, 0.2f)
            .SetTarget(padlock)
            .OnComplete(Opened);
    }

    private void Opened()
    {
        Sounds.Play(SoundType.LockChainBreak);
        Unlocked?.Invoke();
        var visuals = Visuals;
        if (visuals == null) return;
        float floor = visuals.Transform.Position.Y - 8f;
        foreach (var chain in _chainTransforms)
        {
            if (!chain.IsAlive()) continue;
            var p = chain.Position;
            var to = new Vector3(p.X + GameRandom.Range(-0.2f, 0.2f), floor + GameRandom.Range(-0.2f, 0.2f), p.Z + GameRandom.Range(-0.2f, 0.2f));
            chain.TweenMove(to, 0.8f).SetEase(Ease.Linear);
        }
        visuals.Transform.TweenMoveY(visuals.Transform.Position.Y - 8f, 0.8f).SetEase(Ease.Linear)
            .OnComplete(() => { if (visuals.IsAlive()) visuals.SetActive(false); });
    }

    /// <summary>
    /// Opens the lock by sending its keys one after another, <paramref name="duration"/> spread over them (keys
    /// already sent do nothing but keep their turn). When <paramref name="handled"/> is given, it is called once the
    /// last key has had the time to arrive, whatever became of the keys.
    /// </summary>
    public Coroutine? UnlockWithBooster(float duration, Action? handled = null)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            handled?.Invoke();
            return null;
        }
        return StartCoroutine(BoosterRoutine(duration, handled));
    }

    private IEnumerator BoosterRoutine(float duration, Action? handled)
    {
        float interval = targetKeyControllers.Count > 0 ? duration / targetKeyControllers.Count : 0f;
        var wait = new WaitForSeconds(interval);
        foreach (var key in targetKeyControllers.ToArray())
        {
            if (!key.Exists()) continue;
            key.SendKeyToTargetLock();
            yield return wait;
        }
        if (handled == null) yield break;
        var c = Config;
        float flight = c.keyMoveUpDuration + c.keyMoveToLockDuration + c.keyMoveInDuration + c.keyInRotationDuration - interval;
        if (flight > 0f) yield return new WaitForSeconds(flight);
        handled();
    }

    /// <summary>A locked brick was picked: the chains flash the wrong-move colour for 0.2 s and the padlock jolts.</summary>
    public void WrongMove()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartCoroutine(WrongRoutine());
        if (_lockSkinnedMeshRenderer != null)
        {
            var t = _lockSkinnedMeshRenderer.Transform;
            Tweens.Complete(t);
            t.TweenPunchScale(new Vector3(0.3f), 0.2f, 1, 1f);
        }
    }

    private IEnumerator WrongRoutine()
    {
        var palette = Config.ColorPalette.Get();
        var rest = palette?.Color ?? Color.White;
        SetChainColor(Config.ChainWrongColor);
        yield return WrongFlash;
        SetChainColor(rest);
    }

    private void SetChainColor(Color color)
    {
        foreach (var chain in _chainTransforms)
        {
            if (!chain.IsAlive()) continue;
            var r = chain.GameObject.GetComponent<MeshRenderer>();
            if (r != null) r.Material.Color = color;
        }
    }
}
