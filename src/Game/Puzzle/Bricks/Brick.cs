using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A movable brick made of seats. Its shape comes from its template (one <see cref="ShapeGrid"/> per seat);
/// the level record chooses the colour, placement and decorations. Colours: 0 to 9, 10 to 19 the star variant
/// of the colour modulo 10, -1 none (a rock, or no inner brick).
/// </summary>
public sealed partial class Brick : BoardObject
{
    public event Action<Brick>? Destroyed;

    /// <summary>The cell under the brick's own position.</summary>
    public Cell? assignedCell;

    public int colorIndex;
    public int innerBrickColorIndex = -1;
    public int brickCapacity;
    public int filledBrickCapacity;
    public int innerBrickCapacity;
    public int filledInnerBrickCapacity;
    public AxisLockType axisLockType;
    public BrickParent? brickParent;
    public int connectedBrickID;
    public List<SettlerFrame> collidedSettlers = [];
    public bool isLocked;
    public bool isRock;
    public bool isDestroyed;
    public bool isCapClosed;
    public bool meshPerpendicular;
    public bool hiddenByCrate;

    /// <summary>Features that forbid taking settlers now (ice, a hidden cover, a plug outlet).</summary>
    public HashSet<GameObject> PickingDisablers = [];

    public Coroutine? _closeCapCR;
    public bool _isMirrored;
    public int _rotation;
    public Tween _vibrationTween;
    public SeatConfig? _config;

    // ---- template parts ----
    /// <summary>The brick's body; a connected pair's body once the pair takes the brick.</summary>
    public Rigidbody? rb;
    public SkinnedMeshRenderer? brickMesh;
    public Renderer? rockMesh;
    public SkinnedMeshRenderer? innerBrickMesh;
    public SkinnedMeshRenderer? cap;
    public SkinnedMeshRenderer? innerBrickCap;
    public MeshRenderer? innerBrickPlane;
    public Ice? iceController;
    public HiddenBrickController? hidden;
    public DynamiteController? dynamite;
    public PlugOutlet? plugOutlet;
    public List<Transform> dynamiteLocations = [];
    public GameObject? axisLockImage;
    public GameObject? axisLockImageConverted;
    public GameObject? starParticles;
    public GameObject? rockArrows;
    public List<SpriteRenderer> axisLockMeshes = [];
    public Color rockArrowColor = new(0.95f, 0.95f, 0.9f);
    public Color hiddenArrowColor = Color.White;
    public Transform? centerPoint;
    public Transform? boosterFallPoint;
    public SkinnedMeshRenderer? outline;
    public BrickCounter? _counter;
    public Obstacles.Lock? Lock;

    /// <summary>Colliders that move with the brick (the slimmer seat boxes and the settler trigger); off once it closes.</summary>
    public List<Collider> moveColliders = [];

    /// <summary>The full-size seat boxes, off while the brick is held.</summary>
    public List<BoxCollider> colliders = [];
    public List<Transform> counterTransforms = [];
    public List<Transform> innerCounterTransforms = [];
    public float _targetFraction = 0.15f;
    public ShapeGridsParent? _shapeGridsParent;

    /// <summary>Barrier sides of all seats as grid directions, turned by the rotation and then mirrored.</summary>
    public List<Vector2Int> ActiveBlockPositions = [];

    public ShrinkHandler? _shrinkHandler;

    // ---- read-outs ----
    public bool HasInnerBrick => innerBrickColorIndex >= 0;
    public bool hasPlugOutlet => plugOutlet != null && plugOutlet.color >= 0;
    public bool isIced => iceController != null && iceController.iceCount > 0;
    public bool isHidden => hidden != null && hidden.hiddenCount > 0;
    public bool hasDynamite => dynamite != null && dynamite.count > 0;
    public bool HasFilled => brickCapacity - filledBrickCapacity <= 0;
    public bool HasInnerBrickFilled => innerBrickCapacity - filledInnerBrickCapacity <= 0;
    public int EmptyBrickPlaceCount => brickCapacity - filledBrickCapacity;
    public int EmptyInnerBrickPlaceCount => innerBrickCapacity - filledInnerBrickCapacity;

    /// <summary>The inner colour while the inner brick has an empty seat, else the outer colour.</summary>
    public int CurrentBrickColorIndex => innerBrickColorIndex >= 0 && EmptyInnerBrickPlaceCount > 0 ? innerBrickColorIndex : colorIndex;

    public bool pickingEnabled => !isHidden && !isIced && !hasPlugOutlet;

    /// <summary>The seats in their current order (nearest to the last point sorted for first).</summary>
    public List<ShapeGrid> fallingPositions => _shapeGridsParent?.ShapeGrids ?? [];

    public bool IsRotated => PositiveMod(_rotation, 2) == 1;
    public int GetRotation => _rotation;
    public SeatConfig? GetConfig => _config;

    private static int PositiveMod(int v, int m) => ((v % m) + m) % m;

    private GameConfig Config => BoardServices.GameConfig;

    // ---- set-up ----

    /// <summary>Sets the brick up from its level record (colours, rock, rotation, lock, scale, barriers, features, counter).</summary>
    private const int SeatFallRoom = 4;

    public void Init(SeatConfig r)
    {
        _config = r;
        _rotation = r.Rotation;
        _isMirrored = r.IsMirrored;
        isRock = r.IsRock;
        if (outline != null) outline.GameObject.Layer = GameLayers.NameToLayer(GameLayers.Outline);

        colorIndex = r.ColorIndex;
        axisLockType = r.AxisLockType;
        connectedBrickID = r.ConnectedBrickID;
        innerBrickColorIndex = r.InnerBrickColorIndex is int inner && inner >= 0 ? inner : -1;

        SortFallingPosition(Transform.Position);

        SetStar();
        if (isRock) SetRock();
        SetMaterial();
        RotateBrick();
        SetAxisLock();
        SetScale(r.LocalScale);

        if (r.ShapeGridData != null) _shapeGridsParent?.InitShapeGrids(r.ShapeGridData, this);
        GetActiveBlocks();
        // settlers falling in become a seat's children for a moment: room for a few of them at once
        foreach (var seat in fallingPositions) seat.Transform.EnsureChildCapacity(seat.Transform.ChildCount + SeatFallRoom);

        iceController?.Init(r.IceCount, Transform.LocalScale, isRock);
        if (iceController != null)
        {
            iceController.Broken += OnIceBroken;
            // an iced brick takes no settler, not even as the partner of a dragged pair
            if (isIced) PickingDisablers.Add(iceController.GameObject);
        }
        _shrinkHandler?.SetIce(r.IceCount);

        GameObject.Name = "Brick";
        GameObject.Layer = GameLayers.NameToLayer(GameLayers.HeldColor);

        brickCapacity = fallingPositions.Count;

        SetInnerBrick();

        int hiddenCount = r.HiddenCount ?? -1;
        int plugColor = r.PlugOutletColor ?? -1;
        hidden?.Init(hiddenCount, Transform.LocalScale);
        dynamite?.Init(r.DynamiteCount ?? -1, Transform.LocalScale);
        plugOutlet?.Init(plugColor, this);
        _shrinkHandler?.SetHidden(hiddenCount);
        _shrinkHandler?.SetPlug(plugColor);

        PlaceCounter();

        if (Lock != null)
        {
            Lock.SetConfig(r.LockNKeyConfig, this, null, _rotation, isRock);
            Lock.Unlocked += OnUnlocked;
        }
    }

    /// <summary>Set-up that needs the whole board (the lock counts the keys of its colour, the outlet looks for its plug man).</summary>
    public void InitFeatures()
    {
        Lock?.Init();
        plugOutlet?.CheckPlugMan();
    }

    private void OnIceBroken()
    {
        if (iceController == null) return;
        iceController.Broken -= OnIceBroken;
        PickingDisablers.Remove(iceController.GameObject);
        PlaceCounter();
    }

    private void OnUnlocked()
    {
        if (Lock != null) Lock.Unlocked -= OnUnlocked;
        isLocked = false;
        PlaceCounter();
    }

    /// <summary>Raised by the closing of the cap (the whole brick or its inner part).</summary>
    internal void RaiseDestroyed() => Destroyed?.Invoke(this);

    /// <summary>Re-orders the seats by distance from <paramref name="point"/>; equally distant seats keep their order.</summary>
    public void SortFallingPosition(Vector3 point)
    {
        var seats = fallingPositions;
        // insertion sort: stable and allocation free
        for (int i = 1; i < seats.Count; i++)
        {
            var s = seats[i];
            float d = Vector3.DistanceSquared(s.Transform.Position, point);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(seats[j].Transform.Position, point) > d)
            {
                seats[j + 1] = seats[j];
                j--;
            }
            seats[j + 1] = s;
        }
    }

    private void SetStar()
    {
        bool star = (colorIndex > 9 && !HasInnerBrick) || innerBrickColorIndex > 9;
        if (!star || starParticles == null) return;
        if (HasInnerBrick) FitStarsToInnerBrick();
        starParticles.SetActive(true);
        SetStarColors();
    }

    /// <summary>The inner brick covers the outer seat holes: its stars sit in the inner holes.</summary>
    private void FitStarsToInnerBrick()
    {
        var t = starParticles!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var star = t.GetChild(i);
            star.LocalPosition = star.LocalPosition with { Y = star.LocalPosition.Y + BrickMeshes.InnerTop - BrickMeshes.BodyTop };
            star.LocalScale *= 0.76f;
        }
    }

    /// <summary>Tints every star with the star colour of the outer colour.</summary>
    public void SetStarColors()
    {
        if (starParticles == null || colorIndex < 0) return;
        var colors = Config.starColors;
        if (colors.Count == 0) return;
        var tint = colors[colorIndex % 10 % colors.Count];
        foreach (var r in starParticles.GetComponentsInChildren<Renderer>(true))
        {
            if (r is SpriteRenderer sr) sr.Color = tint;
            else if (r is ParticleSystem ps) ps.StartColor = tint;
            else
                foreach (var m in r.Materials) m.Color = tint;
        }
    }

    private void SetRock()
    {
        if (brickMesh != null) brickMesh.Enabled = false;
        if (rockMesh != null) rockMesh.Enabled = true;
        colorIndex = -1;
        if (axisLockType != AxisLockType.None) SetAxisLockArrows(rockArrowColor, 0.26f);
        else rockArrows?.SetActive(true);
        _shrinkHandler?.SetRock();
    }

    /// <summary>Colour, hole and the template's own third material on the body; the cap's colour. Not for a rock.</summary>
    public void SetMaterial()
    {
        if (isRock || colorIndex < 0) return;
        int c = colorIndex % 10;
        var color = Config.ColorMaterials.GetWrapped(c);
        var hole = Config.HoleMaterials.GetWrapped(c);
        var third = brickMesh?.GetSharedMaterial(2);
        if (brickMesh != null)
        {
            if (color != null) brickMesh.SetSharedMaterial(0, color);
            if (hole != null) brickMesh.SetSharedMaterial(1, hole);
        }
        var capMaterial = Config.CapMaterials.GetWrapped(c);
        if (cap != null && capMaterial != null) cap.SetSharedMaterial(0, capMaterial);
        _shrinkHandler?.SetMaterial(color, hole, third);
    }

    private void SetInnerBrick()
    {
        if (innerBrickColorIndex < 0) return;
        SetInnerBrickMaterial();
        innerBrickMesh?.GameObject.SetActive(true);
        GameObject.Layer = GameLayers.NameToLayer(GameLayers.HeldColor);
        innerBrickCapacity = brickCapacity;
    }

    public void SetInnerBrickMaterial()
    {
        if (innerBrickColorIndex < 0) return;
        int i = innerBrickColorIndex % 10;
        var color = Config.ColorMaterials.GetWrapped(i);
        var hole = Config.HoleMaterials.GetWrapped(i);
        var third = innerBrickMesh?.GetSharedMaterial(2);
        if (innerBrickMesh != null)
        {
            if (color != null) innerBrickMesh.SetSharedMaterial(0, color);
            if (hole != null) innerBrickMesh.SetSharedMaterial(1, hole);
        }
        var capMaterial = Config.CapMaterials.GetWrapped(i);
        if (innerBrickCap != null && capMaterial != null) innerBrickCap.SetSharedMaterial(0, capMaterial);
        _shrinkHandler?.SetInnerBrickMaterial(color, hole, third);
    }

    /// <summary>Quarter turns about world up, clockwise seen from above.</summary>
    private void RotateBrick() => Transform.LocalRotation = QuaternionExt.Euler(0f, 90f * _rotation, 0f);

    /// <summary>The arrows always point along the free world axis.</summary>
    private void SetAxisLock()
    {
        switch (axisLockType)
        {
            case AxisLockType.Vertical:
                FreezeAxis(AxisLockType.Vertical);
                (IsRotated ? axisLockImage : axisLockImageConverted)?.SetActive(true);
                break;
            case AxisLockType.Horizontal:
                FreezeAxis(AxisLockType.Horizontal);
                (IsRotated ? axisLockImageConverted : axisLockImage)?.SetActive(true);
                break;
        }
    }

    private void SetScale(Vector3 scale)
    {
        if (_isMirrored) Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        if (scale.LengthSquared() >= 1e-10f) Transform.LocalScale = Transform.LocalScale.Scale(scale);
    }

    /// <summary>Raises both arrow images along the brick's own up and tints every arrow.</summary>
    public void SetAxisLockArrows(Color color, float yOffset)
    {
        foreach (var image in new[] { axisLockImage, axisLockImageConverted })
            if (image != null) image.Transform.LocalPosition += new Vector3(0f, yOffset, 0f);
        foreach (var sr in axisLockMeshes) sr.Color = color;
    }

    /// <summary>Fills <see cref="ActiveBlockPositions"/> from every seat's barrier sides.</summary>
    public List<Vector2Int> GetActiveBlocks()
    {
        ActiveBlockPositions.Clear();
        foreach (var seat in fallingPositions)
            foreach (var block in seat.ActiveBlocks)
            {
                var p = BarrierExtension.GetWorldPosition(block.Position);
                p = BarrierExtension.GetRotation(p, _rotation);
                ActiveBlockPositions.Add(BarrierExtension.GetMirrored(p, _isMirrored));
            }
        return ActiveBlockPositions;
    }

    /// <summary>Some seat has at least one barrier.</summary>
    public bool HasBarrier()
    {
        foreach (var seat in fallingPositions)
            if (seat.ActiveBlocks.Count > 0) return true;
        return false;
    }

    // ---- the empty-seat counter ----

    /// <summary>
    /// Shows a fresh counter on the right seat, replacing the one shown; only on a free brick (not a rock, not
    /// iced, locked or hidden, no outlet).
    /// </summary>
    public void PlaceCounter()
    {
        if (isRock || (iceController?.iceCount ?? 0) > 0 || isLocked || (hidden?.hiddenCount ?? 0) > 0 || (plugOutlet?.color ?? -1) >= 0) return;
        if (!GameObject.ActiveInHierarchy) return;
        StartCoroutine(PlaceCounterRoutine());
    }

    private IEnumerator PlaceCounterRoutine()
    {
        if (_counter.Exists())
        {
            var old = _counter!;
            old.Transform.TweenScale(0f, 0.2f);
            yield return new WaitForSeconds(0.2f);
            EngineObject.Destroy(old.GameObject);
            if (_counter == old) _counter = null;
        }
        var place = CounterPlace();
        var template = Config.BrickCounterTemplate.Get();
        if (place == null || template == null) yield break;
        var counter = GameObject.Instantiate<BrickCounter>(template, place);
        _counter = counter;
        counter.Transform.LocalPosition = Vector3.Zero;
        if (HasInnerBrick)
        {
            counter.Init(innerBrickColorIndex);
            counter.SetText(EmptyInnerBrickPlaceCount);
        }
        else
        {
            counter.Init(colorIndex);
            counter.SetText(EmptyBrickPlaceCount);
        }
        // world-aligned and scaled back by the brick's own scale, so a mirrored brick's number reads right
        counter.Transform.Rotation = Quaternion.Identity;
        counter.Transform.LocalScale = Vector3.Zero;
        counter.Transform.TweenScale(Transform.LocalScale, 0.2f);
    }

    /// <summary>The counter's place: largest world x first, then world z (largest first when the record has barriers).</summary>
    public Transform? CounterPlace()
    {
        var places = HasInnerBrick ? innerCounterTransforms : counterTransforms;
        bool barrier = RecordHasBarrier();
        Transform? best = null;
        float bx = 0f, bz = 0f;
        foreach (var t in places)
        {
            if (t == null) continue;
            var p = t.Position;
            float x = Round2(p.X), z = Round2(p.Z);
            if (best == null || x > bx || (x == bx && (barrier ? z > bz : z < bz)))
            {
                best = t;
                bx = x;
                bz = z;
            }
        }
        return best;
    }

    private bool RecordHasBarrier()
    {
        if (_config?.ShapeGridData == null) return false;
        foreach (var d in _config.ShapeGridData)
            if (d != null && d.ActiveBlocks.Count > 0) return true;
        return false;
    }

    private static float Round2(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>Removes the counter now.</summary>
    public void DisableCounter()
    {
        if (_counter.Exists()) EngineObject.Destroy(_counter!.GameObject);
        _counter = null;
    }

    public void Unlock()
    {
        isLocked = false;
        PlaceCounter();
    }

    /// <summary>
    /// Template authoring: each inner counter place at its outer place's x and z, truncated toward zero and
    /// moved out by <see cref="_targetFraction"/>, at height 0.1.
    /// </summary>
    public void ArrangeInnerCounterPositions()
    {
        for (int i = 0; i < innerCounterTransforms.Count && i < counterTransforms.Count; i++)
        {
            var o = counterTransforms[i].LocalPosition;
            innerCounterTransforms[i].LocalPosition = new Vector3(Arrange(o.X), 0.1f, Arrange(o.Z));
        }
    }

    private float Arrange(float v) => MathF.Truncate(v) + _targetFraction * MathF.Sign(v);
}
