using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.PreBoosters;

/// <summary>The prop template of one pre-booster type in the prize bag.</summary>
public sealed record ThemeItemTemplate(PreBoosterType Type, Template Template);

/// <summary>
/// The win streak's prize bag: it is dressed in its step's colour and filled with the step's props, then squashes,
/// shakes, opens and sends the props one by one (sorted by type) to their effects, which apply them for free. It
/// leaves to the right once the last prop is out and is not destroyed. Remote entries out of range (a colour, a
/// pose, a prize type) are told once each and left out, so the bag always completes.
/// </summary>
public sealed class ConsecutiveWinBag : Behaviour
{
    private const string LogTag = PreBoosterConfigManager.Tag;

    // ---- set in the template ----

    /// <summary>One prop template per type (clock, ray gun, saucer); the first of a type is used.</summary>
    public List<ThemeItemTemplate> _itemTemplates = [];
    public Transform? _bagMesh;
    public Transform? _lidMesh;
    public MeshRenderer? _bagRenderer;
    public MeshRenderer? _lidRenderer;

    /// <summary>The materials of the bag and the lid; entry 0 is the colour slot.</summary>
    public List<Material?> _meshMaterials = [];

    /// <summary>Bag colours by the step's colour id.</summary>
    public List<Material?> _colors = [];

    // ---- tuning ----

    public Vector3 _startPosition = new(-6f, 0f, 0.4f);
    public Vector3 _endPosition = new(0f, 0f, 0.4f);
    public Vector3 _startRotation = Vector3.Zero;
    public Vector3 _endLidRotation = Vector3.Zero;
    public Vector3 _lidOpenRotation = Vector3.Zero;
    public float _yMoveDistance = 1f;
    public float _zMoveDistance = 2f;
    public float _moveYDuration = 0.5f;
    public float _bagLeaveDelay = 0.2f;
    public float _sideRotation = 30f;
    public float bagOpenDuration = 0.5f;
    public float durationMultiplier = 0.5f;

    /// <summary>The props made for the current step, in the order they are sent once the bag opens.</summary>
    public List<PreBoosterThemeItem> _items = [];

    /// <summary>Props on their way or in their effect, not yet landed.</summary>
    public int RunningCount => _running.Count;

    private readonly List<PreBoosterThemeItem> _running = [];

    /// <summary>Dresses the bag for streak step <paramref name="step"/> (from 1) and fills it with that step's props.</summary>
    public void Init(int step)
    {
        _items.Clear();
        var steps = ConsecutiveWinConfigManager.Steps;
        if (step < 1 || step > steps.Count)
        {
            Log.Warning($"{LogTag} The prize bag has no streak step {step}; it stays empty.");
            return;
        }
        var data = steps[step - 1];
        SetColor(data.BagColorId);

        var prizes = data.Items ?? [];
        var poses = data.MeshOrientationData ?? [];
        var parent = _bagMesh ?? Transform;
        for (int i = 0; i < prizes.Count; i++)
        {
            var type = prizes[i].Type;
            var template = Enum.IsDefined(type) ? _itemTemplates.Find(t => t.Type == type) : null;
            if (template == null)
            {
                Log.Warning($"{LogTag} Streak step {step} holds a prize of type {(int)type}, which the bag has no prop for; it is left out.");
                continue;
            }
            var item = GameObject.Instantiate(template.Template, parent).GetComponent<PreBoosterThemeItem>();
            if (item == null)
            {
                Log.Warning($"{LogTag} The bag's {type} prop template makes no prop; it is left out.");
                continue;
            }
            if (poses.Count > 0)
            {
                if (i < poses.Count)
                {
                    var pose = poses[i];
                    item.Transform.LocalScale = pose.Scale.ToVector3();
                    item.Transform.LocalPosition = pose.MeshPosition.ToVector3();
                    item.Transform.LocalRotation = Normalized(pose.MeshRotation.ToQuaternion());
                }
                else
                {
                    Log.Warning($"{LogTag} Streak step {step} has no pose for its prize {i + 1}; it keeps the prop's own.");
                }
            }
            _items.Add(item);
        }
    }

    // a rotation written by hand may be no unit quaternion (or all zeros)
    private static Quaternion Normalized(Quaternion q) => q.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.Normalize(q);

    private void SetColor(int colorId)
    {
        if (_colors.Count > 0)
        {
            int at = colorId;
            if ((uint)colorId >= (uint)_colors.Count)
            {
                at = _colors.Count - 1;
                Log.Warning($"{LogTag} The prize bag has no colour {colorId}; it takes its last colour.");
            }
            if (_meshMaterials.Count == 0) _meshMaterials.Add(null);
            _meshMaterials[0] = _colors[at];
        }
        if (_meshMaterials.Count == 0) return;
        var materials = _meshMaterials.ToArray();
        if (_bagRenderer != null) _bagRenderer.SharedMaterials = materials;
        if (_lidRenderer != null) _lidRenderer.SharedMaterials = materials;
    }

    /// <summary>
    /// Squashes, shakes and opens the bag, then sends the props one after another; <paramref name="onComplete"/> runs
    /// once every prop has landed in its effect.
    /// </summary>
    public void SendItems(Action onComplete)
    {
        float m = durationMultiplier;
        var bag = _bagMesh;
        if (bag == null)
        {
            StartCoroutine(SendRoutine(onComplete));
            return;
        }
        var r = bag.LocalEulerAngles;
        var side = new Vector3(0f, 0f, _sideRotation);
        var shake = Tweens.Sequence()
            .Append(bag.TweenLocalRotate(r + side, m * 0.1f).SetEase(Ease.Linear))
            .Append(bag.TweenLocalRotate(r - side, m * 0.1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        var sequence = Tweens.Sequence()
            .Append(bag.TweenScaleY(0.7f, m * 0.1f).SetEase(Ease.Linear))
            .Append(shake)
            .Append(bag.TweenLocalRotate(r, 0.3f).SetEase(Ease.Linear))
            .Join(bag.TweenLocalMoveY(-1f, m * 0.3f).SetRelative().SetEase(Ease.Linear))
            .Append(bag.TweenLocalMoveY(1f, m * 0.1f).SetRelative().SetEase(Ease.Linear))
            .Join(bag.TweenScaleY(1f, 0.1f).SetEase(Ease.OutBack))
            .AppendCallback(() =>
            {
                Haptics.Light();
                Sounds.Play(SoundType.HiddenBrickReveal);
            });
        if (_lidMesh != null) sequence.Append(_lidMesh.TweenLocalRotate(_lidOpenRotation, bagOpenDuration * m).SetEase(Ease.OutBack));
        sequence.SetTarget(this).OnComplete(() => StartCoroutine(SendRoutine(onComplete)));
    }

    private IEnumerator SendRoutine(Action onComplete)
    {
        // stable: props of one type keep their order
        var sorted = _items.Where(i => i.IsAlive()).OrderBy(i => i.Type).ToList();
        _items.Clear();
        _items.AddRange(sorted);
        if (_items.Count == 0) LeaveView();
        var handedOver = new HashSet<PreBoosterThemeItem>();
        var current = _items.Count > 0 ? _items[0].Type : PreBoosterType.ExtraTime;
        foreach (var item in sorted)
        {
            _running.Add(item);
            if (item.Type != current)
            {
                if (current == PreBoosterType.Shrink && item.Type == PreBoosterType.ClearLine)
                    yield return new WaitForSeconds(PreBoosterHandler.ClearLineAfterShrinkDelay);
                current = item.Type;
                yield return new WaitForSeconds(0.3f);
            }
            if (item.IsAlive())
            {
                // out of the bag: it goes on by itself, however the bag moves from now on
                item.Transform.SetParent(Transform.Parent, true);
                item.Transform.TweenMove(new Vector3(0f, _yMoveDistance, _zMoveDistance), _moveYDuration).SetRelative().SetEase(Ease.Linear)
                    .OnComplete(() =>
                    {
                        handedOver.Add(item);
                        Hand(item);
                    });
            }
            yield return new WaitForSeconds(0.2f);
            if (item == _items[^1]) LeaveView();
        }
        // a prop that vanished before it reached its effect lands nowhere: it is not waited for
        while (_running.Count > 0)
        {
            _running.RemoveAll(i => !handedOver.Contains(i) && !i.IsAlive());
            if (_running.Count > 0) yield return null;
        }
        onComplete();
    }

    private void Hand(PreBoosterThemeItem item)
    {
        var handler = PreBoosterManager.PreBoosterHandler;
        if (handler == null)
        {
            Log.Warning($"{LogTag} No pre-booster handler takes the bag's {item.Type} prop.");
            EngineObject.Destroy(item.GameObject);
            _running.Remove(item);
            return;
        }
        handler.SendItem(item, () => _running.Remove(item));
    }

    /// <summary>The lid closes and the bag goes off to the right.</summary>
    private void LeaveView()
    {
        var bag = _bagMesh;
        var lid = _lidMesh;
        var leave = Tweens.Sequence().AppendInterval(_bagLeaveDelay);
        if (lid != null) leave.Append(lid.TweenLocalRotate(_endLidRotation, 0.2f).SetEase(Ease.Linear));
        if (bag != null) leave.Append(bag.TweenMove(bag.Right * 10f, 0.3f).SetRelative().SetEase(Ease.Linear));
        leave.SetTarget(this);
    }
}
