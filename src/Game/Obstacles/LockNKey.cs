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
        var m = BoardServices.GameConfig.LockNKeysMaterials.GetWrapped(ColorId);
        if (m != null) MeshRenderer.SetSharedMaterial(0, m);
        if (MeshMaterials.Count > 1) MeshRenderer.SetSharedMaterial(1, MeshMaterials[1]);
    }
}

/// <summary>A key carried by a settler, for the lock of its colour.</summary>
public sealed class Key : LockNKeyController
{
    public Lock? targetLock;

    public void Init()
    {
        if (!TakeRecord()) return;
        ApplyColor();
        Visuals?.SetActive(true);
    }
}

/// <summary>A padlock on a brick: the brick can't be picked until every key of its colour came in.</summary>
public sealed class Lock : LockNKeyController
{
    public event Action? Unlocked;

    public List<Key> targetKeyControllers = [];
    public int _keyCountToUnlock;
    public SkinnedMeshRenderer? _lockSkinnedMeshRenderer;
    public List<Transform> _chainTransforms = [];
    public ParticleSystem? keyEnterParticle;
    public Transform? KeyHoleTransform;

    public int KeyCountToUnlock
    {
        get => _keyCountToUnlock;
        set
        {
            _keyCountToUnlock = value;
            if (CountText != null) CountText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Claims every key of its colour on the board; without one the brick stays free.</summary>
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

    internal void RaiseUnlocked() => Unlocked?.Invoke();
}
