using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>One touch of a brick's collider on an elevator.</summary>
public sealed class InteractedObject(Collider interactedCollider, Brick? collidedBrick)
{
    public Collider InteractedCollider = interactedCollider;
    public Brick? CollidedBrick = collidedBrick;
}

/// <summary>
/// A box at a cell that brings a queue of settlers forward, one at a time: whenever a brick of the front settler's
/// colour touches it, the front settler is handed into that brick and the next one comes forward. The count shows the
/// settlers still waiting; a shutter closes the box once the queue is empty. The door variant stands at the side of
/// its cell that its record gives; the tube variant (zero offset) stands on the cell itself, which no brick may then take.
/// </summary>
public sealed class Elevator : BoardObject, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string ShutterOpenState = "ShutterOpen";

    /// <summary>The door's blend shape on <see cref="meshRenderer"/>: 0 closed, 100 open.</summary>
    public const int DoorShape = 2;

    public SkinnedMeshRenderer? meshRenderer;
    public SkinnedMeshRenderer? singleMeshRenderer;

    /// <summary>The queue, front first.</summary>
    public List<Settler> _settlers = [];

    /// <summary>The front settler stands at the serve point and may be handed over.</summary>
    public bool _readyToGive;

    public bool _shutterClosed;
    public List<InteractedObject> interactedBricks = [];

    /// <summary>0 the door variant's points, 1 the tube's.</summary>
    public int _transformCount;

    public List<Transform> createPoint = [];
    public List<Transform> servePoint = [];
    public List<Transform> walkPoint = [];

    /// <summary>Where touching bricks are seen: 0 the door variant's, 1 and 2 the tube's.</summary>
    public List<Collider> interactionColliders = [];

    public TextMesh? numberText;
    public TextMesh? singleNumberText;
    public Transform? singleNumberTransform;
    public Animator? shutterAnimator;
    public GameObject? colliderForPropellerClick;

    /// <summary>It will hand over nothing more for now (the time-up routine waits for this).</summary>
    public bool stoppedGiving;

    public Cell? placedCell;

    /// <summary>Door variant: the opening faces left or right. No value for a tube.</summary>
    public bool? IsHorizontal;

    public Coroutine? _triggerRoutine;

    public bool isTube { get; private set; }

    private static readonly WaitForSeconds Wait01 = new(0.1f), Wait02 = new(0.2f);
    private static readonly Collider[] WallHits = new Collider[16];

    private static GameConfig Config => BoardServices.GameConfig;

    // ---- set-up ----

    public void Init(Cell placedCell, ElevatorConfig config)
    {
        var toCell = config.PositionToCell;
        var look = placedCell.Transform.TransformPoint(-toCell);
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-10f) Transform.LookAt(look);
        this.placedCell = placedCell;
        placedCell.elevator = this;
        if (toCell.LengthSquared() < 1e-10f)
        {
            isTube = true;
            if (colliderForPropellerClick != null) colliderForPropellerClick.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            meshRenderer?.GameObject.SetActive(false);
            singleMeshRenderer?.GameObject.SetActive(true);
            _transformCount = 1;
            if (interactionColliders.Count > 0) interactionColliders[0].Enabled = false;
        }
        else
            for (int i = 1; i < interactionColliders.Count; i++) interactionColliders[i].Enabled = false;
        placedCell.isTube = isTube;
        if (numberText != null) numberText.Transform.Rotation = QuaternionExt.Euler(90f, 0f, 0f);
        if (singleNumberTransform != null) singleNumberTransform.Rotation = Quaternion.Identity;
        CreateQueue(config);
        ClearWallsInside();
        if (_settlers.Count == 0)
        {
            // nothing to bring forward: the box stands closed and the time-up routine does not wait for it
            Log.Warning($"{ObstacleLog.Tag} The elevator at {config.GridPos} has no settler in its queue; it stays closed.");
            SetText();
            stoppedGiving = true;
        }
        else
        {
            var first = _settlers[0];
            first.Transform.Position = Point(walkPoint);
            first.firstInElevator = true;
            SetText();
            SettlerServeAnimation();
        }
        SetOrientation(toCell);
    }

    private void CreateQueue(ElevatorConfig config)
    {
        var template = Config.SettlerTemplate.Get();
        if (template == null)
        {
            Log.Error($"{ObstacleLog.Tag} No settler template '{Config.SettlerTemplate}'; the elevator at {config.GridPos} stays empty.");
            return;
        }
        var parent = _transformCount < createPoint.Count ? createPoint[_transformCount] : Transform;
        if (config.SettlerConfig != null)
            foreach (var r in config.SettlerConfig)
                Queue(template, parent)?.Init(r.ColorIndex, r.BombTimer, this, r.LockNKeyConfig, r.HammerColorIndex ?? -1, null,
                    r.ScissorsColorIndex ?? -1, -1, r.ExtraTime ?? 0);
        else
            foreach (var c in config.SettlerColorsList)
                Queue(template, parent)?.Init(c, 0, this, null, -1, null, -1, -1, -1);
        BoardServices.Board?.settlers.AddRange(_settlers);
    }

    private Settler? Queue(Template template, Transform parent)
    {
        var settler = GameObject.Instantiate(template, parent).GetComponent<Settler>();
        if (settler == null) return null;
        // they face out of the box, toward the cell they serve
        settler.Transform.SetLocalPositionAndRotation(Vector3.Zero, QuaternionExt.Euler(0f, 180f, 0f));
        _settlers.Add(settler);
        return settler;
    }

    /// <summary>A door elevator's box stands over the wall pieces of its side: they are not drawn.</summary>
    public void ClearWallsInside()
    {
        if (isTube || colliderForPropellerClick == null) return;
        var p = colliderForPropellerClick.Transform.Position;
        int n = Physics.OverlapBoxNonAlloc(new Vector3(p.X, 0f, p.Z), new Vector3(0.4f), WallHits, Quaternion.Identity,
            PuzzleLayers.Mask(GameLayers.Wall));
        for (int i = 0; i < n; i++)
        {
            var go = WallHits[i].GameObject;
            var r = go.GetComponent<Renderer>();
            if (go.ActiveSelf && r != null) r.Enabled = false;
        }
        Array.Clear(WallHits, 0, n);
    }

    /// <summary>Door variant: horizontal when the opening faces left or right.</summary>
    public void SetOrientation(Vector3 toCell)
    {
        if (isTube) return;
        IsHorizontal = (toCell - Vector3.UnitX).LengthSquared() < 1e-10f || (toCell + Vector3.UnitX).LengthSquared() < 1e-10f;
    }

    // ---- serving ----

    /// <summary>Brings the front settler to the serve point (its bomb stops waiting) and the next one behind it.</summary>
    public void SettlerServeAnimation()
    {
        if (_settlers.Count == 0)
        {
            stoppedGiving = true;
            return;
        }
        var bomb = _settlers[0].bomb;
        if (bomb != null && bomb.set) bomb.TriggerBomb();
        StartCoroutine(Serve());
        for (int i = 2; i < _settlers.Count; i++) Hide(_settlers[i]);
    }

    private IEnumerator Serve()
    {
        var front = _settlers[0];
        front.firstInElevator = true;
        DoorTo(100f);
        yield return Wait01;

        int color = front.colorIndex;
        float serve = Config.CharacterServeDuration;
        front.Transform.TweenMove(Point(servePoint), serve).SetEase(Ease.Linear).OnComplete(() =>
            Tweens.DelayedCall(0.02f, () =>
            {
                if (!this.IsAlive()) return;
                stoppedGiving = !HasValidTargetForColor(color);
                _readyToGive = true;
            }).SetUpdate(TweenUpdate.Unscaled).SetTarget(this));
        front.Walk(serve);
        yield return Wait02;

        float appear = Config.CharacterAppearDuration;
        if (_settlers.Count > 1)
        {
            var second = _settlers[1];
            Show(second);
            second.Transform.TweenMove(Point(walkPoint), appear).SetEase(Ease.Linear);
        }
        yield return new WaitForSeconds(appear);
        DoorTo(0f);
    }

    private void DoorTo(float weight)
    {
        var body = meshRenderer;
        if (body == null) return;
        Tweens.To(() => body.GetBlendShapeWeight(DoorShape), w => body.SetBlendShapeWeight(DoorShape, w), weight, 0.5f).SetTarget(body);
    }

    /// <summary>
    /// Some touching brick could take a settler of this colour: it still stands, has room, has its colour now, and is
    /// at most one step from being revealed or thawed.
    /// </summary>
    public bool HasValidTargetForColor(int color)
    {
        foreach (var e in interactedBricks)
        {
            var b = e.CollidedBrick;
            if (!b.Exists() || b!.HasFilled || b.CurrentBrickColorIndex != color) continue;
            if ((b.hidden?.hiddenCount ?? 0) <= 1 && (b.iceController?.iceCount ?? 0) <= 1) return true;
        }
        return false;
    }

    /// <summary>Some touching brick of the front colour can take the front settler now: room, and nothing (cover, ice, outlet) blocks it.</summary>
    private bool CanServeNow()
    {
        if (_settlers.Count == 0) return false;
        int color = _settlers[0].colorIndex;
        foreach (var e in interactedBricks)
        {
            var b = e.CollidedBrick;
            if (b.Exists() && !b!.HasFilled && b.pickingEnabled && b.CurrentBrickColorIndex == color) return true;
        }
        return false;
    }

    // the time-up routine waits for this flag: it must never stay false while nothing can be handed over
    private void RecomputeStoppedGiving() => stoppedGiving = !CanServeNow();

    // ---- contacts ----

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || other.GameObject.Tag != CellVisualScaler.BrickTag) return;
        foreach (var e in interactedBricks)
            if (e.InteractedCollider == other) return;
        interactedBricks.Add(new InteractedObject(other, other.GameObject.GetComponent<Brick>() ?? other.GetComponentInParent<Brick>()));
        interactedBricks.RemoveAll(static e => !e.CollidedBrick.Exists());
        if (_triggerRoutine != null) StopCoroutine(_triggerRoutine);
        _triggerRoutine = StartCoroutine(LifeCycleCR());
    }

    public void OnTriggerExit(Collider other)
    {
        for (int i = interactedBricks.Count - 1; i >= 0; i--)
            if (interactedBricks[i].InteractedCollider == other)
            {
                interactedBricks.RemoveAt(i);
                break;
            }
        RecomputeStoppedGiving();
    }

    /// <summary>
    /// While bricks touch: once the door cell is clear and the front settler is ready, it is offered to the first
    /// touching brick of its colour (when that brick may take settlers); a refusal is offered again next frame.
    /// </summary>
    public IEnumerator LifeCycleCR()
    {
        while (interactedBricks.Count > 0)
        {
            if (!isTube)
                while (placedCell != null && placedCell.settler.Exists()) yield return null;
            while (!_readyToGive) yield return null;
            if (interactedBricks.Count == 0 || _settlers.Count == 0)
            {
                stoppedGiving = true;
                _triggerRoutine = null;
                yield break;
            }
            var front = _settlers[0];
            Brick? target = null;
            foreach (var e in interactedBricks)
                if (e.CollidedBrick.Exists() && e.CollidedBrick!.CurrentBrickColorIndex == front.colorIndex) { target = e.CollidedBrick; break; }
            if (target == null || target.HasFilled) break;
            if (!target.pickingEnabled)
            {
                RecomputeStoppedGiving();
                while (target.Exists() && !target.pickingEnabled) yield return null;
                if (!target.Exists()) continue;
            }
            if (target.GetNearestEmptyPlace(front, false))
            {
                _settlers.Remove(front);
                _readyToGive = false;
                stoppedGiving = false;
                SettlerServeAnimation();
            }
            else yield return null;
        }
        _triggerRoutine = null;
        RecomputeStoppedGiving();
    }

    // ---- count and shutter ----

    /// <summary>Shows the queue's size; the first time it is 0 the shutter closes the box.</summary>
    public void SetText()
    {
        var text = _settlers.Count.ToString(CultureInfo.InvariantCulture);
        if (numberText != null) numberText.Text = text;
        if (singleNumberText != null) singleNumberText.Text = text;
        if (_settlers.Count > 0 || _shutterClosed) return;
        _shutterClosed = true;
        if (shutterAnimator == null) return;
        shutterAnimator.GameObject.SetActive(true);
        shutterAnimator.Play(ShutterOpenState, 0, 0f);
    }

    // ---- boosters ----

    /// <summary>A settler left the queue other than by hand-over (the magnet, the propeller, the clear line).</summary>
    public void SettlerPulled(Settler settler)
    {
        _settlers.Remove(settler);
        SetText();
    }

    /// <summary>
    /// A settler taken off the front that a booster did not carry away after all (its bomb went instead): it is the
    /// front of the queue again and the count shows it.
    /// </summary>
    public void ReturnToFront(Settler settler)
    {
        if (!settler.IsAlive() || _settlers.Contains(settler)) return;
        _settlers.Insert(0, settler);
        settler.firstInElevator = true;
        // taking the last one had closed the box over it
        if (_shutterClosed)
        {
            _shutterClosed = false;
            shutterAnimator?.GameObject.SetActive(false);
        }
        SetText();
    }

    /// <summary>The front settler, or none when the queue is empty.</summary>
    public Settler? SettlerForPropeller() => _settlers.Count > 0 ? _settlers[0] : null;

    /// <summary>After a booster took settlers out of the queue: the front two move to their places in 0.1 s.</summary>
    public void ReorderAfterMagnet()
    {
        if (_settlers.Count == 0) return;
        int at = isTube ? 1 : 0;
        var front = _settlers[0];
        front.Transform.TweenMove(Point(servePoint, at), 0.1f);
        front.firstInElevator = true;
        Show(front);
        if (_settlers.Count < 2) return;
        var second = _settlers[1];
        second.Transform.TweenMove(Point(walkPoint, at), 0.1f);
        Show(second);
    }

    // ---- helpers ----

    private Vector3 Point(List<Transform> points) => Point(points, _transformCount);

    private Vector3 Point(List<Transform> points, int at) => at < points.Count ? points[at].Position : Transform.Position;

    /// <summary>Deep in the queue: nothing of the settler shows.</summary>
    private static void Hide(Settler s)
    {
        s.ToggleVisuals(false);
        if (s.mesh != null) s.mesh.Enabled = false;
        s.boneParent?.GameObject.SetActive(false);
    }

    private static void Show(Settler s)
    {
        s.boneParent?.GameObject.SetActive(true);
        s.ToggleVisuals(true);
        if (s.mesh != null) s.mesh.Enabled = true;
    }
}
