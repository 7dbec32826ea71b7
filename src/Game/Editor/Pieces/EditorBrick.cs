using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Editor;

/// <summary>
/// A brick on the editor's board, or the inner brick inside one. It shows its shape, colour and extras, is changed
/// by the tool pages and writes itself as its seat record; an inner brick is written only through its outer
/// brick's <see cref="InsideColorId"/>. The shape's model hangs under <see cref="body"/>, which is turned and
/// mirrored as the game turns and mirrors a brick (scale first, then the quarter turns); the markers and counters
/// hang beside it, upright.
/// </summary>
public sealed class EditorBrick : Behaviour
{
    public Vector2Int gridPos;

    /// <summary>The turned and mirrored holder of the shown shape's model.</summary>
    public Transform? body;

    /// <summary>The model of <see cref="BrickID"/>, made when the brick is built.</summary>
    public GameObject? model;

    /// <summary>One colour material per colour 0 to 9.</summary>
    public Material?[] materials = [];

    public int BrickID;
    public int ColorIndex;
    public int rotation;
    public AxisLockType axisLockType;
    public GameObject? LockImage;
    public bool isMirrored;

    public int ConnectedBrickId;
    public int InsideColorId = -1;
    public int IceCount = -1;
    public int HiddenCount = -1;
    public int DynamiteCount = -1;
    public int PlugOutletColor = -1;

    /// <summary>On an inner brick, the outer brick that holds it.</summary>
    public EditorBrick? ConnectedBaseBrick;

    /// <summary>On an inner brick, itself.</summary>
    public EditorBrick? ConnectedChildBrick;

    public GameObject? ConnectedImage;
    public GameObject? PlugOutletImage;
    public GameObject? IceCounter, HiddenCounter, DynamiteCounter;
    public TextMesh? IceCounterText, HiddenCounterText, DynamiteCountText;

    public bool HasLock;
    public GameObject? LockObject;
    public GameObject? StarObject;
    public int LockColorId = -1;
    public bool isRock;
    public ShapeGridsParent? shapeGridsParent;

    /// <summary>The scale factors of the record the brick was built from; (1, 1, 1) when it had none.</summary>
    public Vector3 scaleFactors = Vector3.One;

    private MeshRenderer? _bodyRenderer, _rockRenderer, _iceRenderer;

    // barrier entries of the record that name no seat of the shape: the board cannot show them, the file keeps them
    private List<ShapeGridData> _unplacedGrids = [];

    /// <summary>How far an inner brick moves its outer brick's lock aside and lifts its axis marker.</summary>
    public const float InnerMarkerShift = 0.3f;

    public const float InnerScale = 0.7f;

    public bool IsInner => ConnectedBaseBrick != null;

    /// <summary>The colour material of a colour index (modulo 10), or none.</summary>
    private Material? Colour(int color) => materials.Length > 0 ? materials[EditorContent.Wrap(color) % materials.Length] : null;

    // ---- building ----

    public void Init(Vector2Int position, SeatConfig config)
    {
        axisLockType = config.AxisLockType;
        UpdateAxisMarker();
        BrickID = config.SeatID;
        isRock = config.IsRock;
        ShowModel(BrickID, withSeats: true);
        shapeGridsParent?.InitShapeGrids(config.ShapeGridData, null);
        _unplacedGrids = config.ShapeGridData?.Where(g => g.ActiveBlocks.Count > 0 && shapeGridsParent?.FindSeat(g.GridPos) == null).ToList() ?? [];
        gridPos = position;
        InsideColorId = -1;
        LockColorId = -1;
        ColorIndex = config.ColorIndex;
        IceCount = config.IceCount;
        HiddenCount = config.HiddenCount ?? -1;
        DynamiteCount = config.DynamiteCount ?? -1;
        PlugOutletColor = config.PlugOutletColor ?? -1;
        SetMaterial();
        for (int i = 0; i < config.Rotation; i++) TurnRight();
        SetIceCount(IceCount);
        SetHiddenCount(HiddenCount);
        SetDynamiteCount(DynamiteCount);
        InitLock(config.LockNKeyConfig);
        PlacePlugOutlet(PlugOutletColor);
        if (config.IsMirrored) Mirror();
        if (config.LocalScale.LengthSquared() >= 1e-10f)
        {
            scaleFactors = config.LocalScale;
            if (body != null) body.LocalScale = body.LocalScale.Scale(config.LocalScale);
        }
        if (config.ConnectedBrickID > 0) SetConnected(config.ConnectedBrickID);
        PlaceMarkers();
    }

    public void InitInsideBrick(Vector2Int position, int colorIndex, int brickID, int rotation, AxisLockType axisLockType, EditorBrick connectedEditorBrick)
    {
        ConnectedBaseBrick = connectedEditorBrick;
        ConnectedChildBrick = this;
        this.axisLockType = axisLockType;
        UpdateAxisMarker();
        BrickID = brickID;
        ShowModel(brickID, withSeats: false);
        gridPos = position;
        var m = Colour(colorIndex);
        foreach (var r in model?.GetComponentsInChildren<MeshRenderer>(true) ?? [])
        {
            if (r == _iceRenderer) continue;
            r.SetSharedMaterial(0, m);
            if (r == _bodyRenderer) r.SetSharedMaterial(1, Materials.Get(EditorContent.HoleMaterial(colorIndex)));
        }
        StarObject?.SetActive(false);
        for (int i = 0; i < rotation; i++) TurnRight();
        // the inner brick is mirrored and scaled with its outer brick, at 0.7 of its size over the outer brick's middle
        if (body != null && connectedEditorBrick.body != null) body.LocalScale = connectedEditorBrick.body.LocalScale;
        Transform.LocalScale = new Vector3(InnerScale);
        var mid = connectedEditorBrick.ShapeMiddle();
        Transform.LocalPosition = new Vector3(mid.X * (1f - InnerScale), EditorScript.InnerBrickLift, mid.Z * (1f - InnerScale));
        if (connectedEditorBrick.HasLock && connectedEditorBrick.LockObject != null)
            connectedEditorBrick.LockObject.Transform.LocalPosition += new Vector3(0f, 0f, -InnerMarkerShift);
        if (connectedEditorBrick.axisLockType != AxisLockType.None && connectedEditorBrick.LockImage != null)
            connectedEditorBrick.LockImage.Transform.LocalPosition += new Vector3(0f, InnerMarkerShift, 0f);
        PlaceMarkers();
    }

    /// <summary>Makes the model of a shape id under <see cref="body"/> (the seats with their barrier sides only for an outer brick).</summary>
    private void ShowModel(int shape, bool withSeats)
    {
        if (body == null) return;
        if (model != null) DestroyImmediate(model);
        var seats = BrickTemplates.Shapes[Math.Clamp(shape, 0, BrickTemplates.Shapes.Length - 1)].seats;
        model = Child(body.GameObject, "Model " + shape);
        model.Layer = EditorLayers.Layer(EditorLayers.Brick);
        foreach (var s in seats)
            BoardContent.Solid(model, new Vector3(s.X, BrickMeshes.BodyTop / 2f, s.Y), new Vector3(0.94f, BrickMeshes.BodyTop, 0.94f));
        _bodyRenderer = Draw<SkinnedMeshRenderer>(Child(model, "Body"), BrickMeshes.Body(seats), "Color_Red", "Hole_Red", "Brick_Rim");
        _rockRenderer = Draw(Child(model, "Rock"), BrickMeshes.Rock(seats), "Rock_Stone", "Rock_Pebble");
        _rockRenderer.Enabled = false;
        // the ice lies over the body and turns with it; the counter's text beside it stays upright
        _iceRenderer = Draw(Child(model, "IceBlock"), BrickMeshes.IceBlock(seats), "Ice");
        _iceRenderer.CastShadows = false;
        _iceRenderer.Enabled = false;
        if (!withSeats) return;
        shapeGridsParent = BrickTemplates.BuildSeatGrids(model, seats);
        int blockLayer = EditorLayers.Layer(EditorLayers.Block);
        foreach (var grid in shapeGridsParent.ShapeGrids)
            foreach (var block in grid.Blocks)
                block.GameObject.Layer = blockLayer;
        // the sides' handles show while the block toggle is on
        if (!(EditorScript.Instance?.BlockToggle?.IsOn ?? false)) shapeGridsParent.ToggleBlocks();
    }

    /// <summary>The middle of the shown shape, in the brick's own space (turn and mirror applied).</summary>
    public Vector3 ShapeMiddle()
    {
        var seats = BrickTemplates.Shapes[Math.Clamp(BrickID, 0, BrickTemplates.Shapes.Length - 1)].seats;
        var c = Vector3.Zero;
        foreach (var s in seats) c += new Vector3(s.X, 0f, s.Y);
        c /= seats.Length;
        if (body == null) return c;
        return Vector3.Transform(c, Matrix4x4.CreateScale(body.LocalScale) * Matrix4x4.CreateFromQuaternion(body.LocalRotation));
    }

    /// <summary>Puts the markers and counters over the shape's middle, where they read whatever the turn.</summary>
    private void PlaceMarkers()
    {
        var mid = ShapeMiddle();
        float top = BrickMeshes.BodyTop;
        if (StarObject != null) StarObject.Transform.LocalPosition = mid + new Vector3(0f, top + 0.02f, 0f);
        if (LockObject != null) LockObject.Transform.LocalPosition = mid + new Vector3(0f, top, 0f);
        if (LockImage != null) LockImage.Transform.LocalPosition = mid + new Vector3(0f, top + 0.06f, 0f);
        if (HiddenCounter != null) HiddenCounter.Transform.LocalPosition = mid + new Vector3(0f, 0.95f, 0f);
        if (DynamiteCounter != null) DynamiteCounter.Transform.LocalPosition = mid + new Vector3(0f, 1.3f, 0f);
        if (IceCounterText != null) IceCounterText.Transform.LocalPosition = mid + new Vector3(0f, 0.75f, 0f);
    }

    private void TurnRight()
    {
        rotation++;
        if (body != null) body.LocalRotation = QuaternionExt.Euler(0f, 90f * rotation, 0f);
    }

    private void Mirror()
    {
        isMirrored = !isMirrored;
        if (body == null) return;
        var s = body.LocalScale;
        body.LocalScale = new Vector3(isMirrored ? -1f : 1f, s.Y, s.Z);
    }

    // ---- looks ----

    /// <summary>The colour: the star marker for colours above 9, the model in colour index modulo 10, a rock in stone.</summary>
    public void SetMaterial()
    {
        StarObject?.SetActive(ColorIndex > 9);
        int c = EditorContent.Wrap(ColorIndex);
        var m = Colour(c);
        int barrier = EditorLayers.Layer(EditorLayers.Block);
        foreach (var r in model?.GetComponentsInChildren<MeshRenderer>(true) ?? [])
        {
            if (r is not SkinnedMeshRenderer && r.GameObject.Layer == barrier) continue;
            if (r == _rockRenderer || r == _iceRenderer) continue;
            r.SetSharedMaterial(0, m);
            if (r == _bodyRenderer) r.SetSharedMaterial(1, Materials.Get(EditorContent.HoleMaterial(c)));
        }
        if (_bodyRenderer != null) _bodyRenderer.Enabled = !isRock;
        if (_rockRenderer != null) _rockRenderer.Enabled = isRock;
    }

    private void UpdateAxisMarker()
    {
        if (LockImage == null) return;
        if (IsInner || axisLockType == AxisLockType.None)
        {
            LockImage.SetActive(false);
            return;
        }
        LockImage.SetActive(true);
        float yaw = axisLockType == AxisLockType.Vertical ? 90f : 0f;
        LockImage.Transform.TweenLocalRotate(new Vector3(0f, yaw, 0f), 0.2f);
    }

    // ---- toggles ----

    public void LockAxis()
    {
        axisLockType = axisLockType switch
        {
            AxisLockType.None => AxisLockType.Vertical,
            AxisLockType.Vertical => AxisLockType.Horizontal,
            _ => AxisLockType.None,
        };
        UpdateAxisMarker();
    }

    public void ToggleLock()
    {
        if (IsInner) return;
        HasLock = !HasLock;
        LockObject?.SetActive(HasLock);
        int color = EditorScript.CurrentBaseColor;
        LockColorId = HasLock ? color : -1;
        EditorContent.Paint(LockObject, 0, EditorScript.PieceMaterial(color));
    }

    public void ToggleStar()
    {
        if (ConnectedBaseBrick is { } outer)
        {
            bool wasStar = outer.InsideColorId > 9;
            outer.InsideColorId += wasStar ? -10 : 10;
            StarObject?.SetActive(!wasStar);
            return;
        }
        bool star = ColorIndex > 9;
        ColorIndex += star ? -10 : 10;
        StarObject?.SetActive(!star);
    }

    public void SetIceCount(int count)
    {
        IceCount = count;
        ShowCount(IceCounter, IceCounterText, count);
        if (_iceRenderer != null) _iceRenderer.Enabled = count > 0;
    }

    public void SetHiddenCount(int count)
    {
        HiddenCount = count;
        ShowCount(HiddenCounter, HiddenCounterText, count);
    }

    public void SetDynamiteCount(int count)
    {
        DynamiteCount = count;
        ShowCount(DynamiteCounter, DynamiteCountText, count);
    }

    internal static void ShowCount(GameObject? counter, TextMesh? text, int count)
    {
        if (text != null) text.Text = count.ToString(CultureInfo.InvariantCulture);
        counter?.SetActive(count > 0);
    }

    public void InitLock(LockNKeyConfig? config)
    {
        if (config == null) return;
        if (config.Type != LockNKeyConfig.LockType)
        {
            HasLock = false;
            return;
        }
        HasLock = config.ColorId != -1;
        if (!HasLock) return;
        LockObject?.SetActive(true);
        LockColorId = config.ColorId;
        EditorContent.Paint(LockObject, 0, EditorScript.PieceMaterial(config.ColorId));
    }

    public void PlacePlugOutlet(int colorIdx)
    {
        if (colorIdx < 0) return;
        PlugOutletImage?.SetActive(true);
        PlugOutletColor = colorIdx;
        EditorContent.Paint(PlugOutletImage, 0, Colour(colorIdx));
    }

    public void RemovePlugOutlet()
    {
        PlugOutletImage?.SetActive(false);
        PlugOutletColor = -1;
    }

    public void SetConnected(int id)
    {
        if (ConnectedBrickId > 0)
        {
            var partner = EditorScript.Instance?.Bricks.Find(b => b != this && b.IsAlive() && b.ConnectedBrickId == ConnectedBrickId);
            partner?.ResetConnected();
        }
        ConnectedBrickId = id;
        if (ConnectedImage == null) return;
        EditorContent.Paint(ConnectedImage, 0, Colour(id));
        ConnectedImage.SetActive(true);
    }

    public void ResetConnected()
    {
        ConnectedBrickId = 0;
        ConnectedImage?.SetActive(false);
    }

    // ---- records ----

    public SeatConfig GetSeatConfig() => new()
    {
        GridPos = gridPos,
        ColorIndex = ColorIndex,
        InnerBrickColorIndex = InsideColorId,
        SeatID = BrickID,
        Rotation = rotation,
        AxisLockType = axisLockType,
        IsMirrored = isMirrored,
        ConnectedBrickID = ConnectedBrickId,
        LockNKeyConfig = new LockNKeyConfig(HasLock ? LockNKeyConfig.LockType : LockNKeyConfig.NoneType, LockColorId),
        LocalScale = scaleFactors,
        IsRock = isRock,
        IceCount = IceCount,
        HiddenCount = HiddenCount,
        PlugOutletColor = PlugOutletColor,
        DynamiteCount = DynamiteCount,
        ShapeGridData = GetActiveBlocks(),
    };

    /// <summary>Every seat with its blocking sides, then the record's barrier entries that name no seat of the shape, as they were read.</summary>
    public List<ShapeGridData> GetActiveBlocks() => [.. shapeGridsParent?.GetActiveBlocks() ?? [], .. _unplacedGrids];

    protected override void OnDestroy()
    {
        if (ConnectedBaseBrick is not { } outer)
        {
            EditorScript.Instance?.Bricks.Remove(this);
            return;
        }
        if (!outer.IsAlive()) return;
        if (outer.HasLock && outer.LockObject != null) outer.LockObject.Transform.LocalPosition += new Vector3(0f, 0f, InnerMarkerShift);
        if (outer.axisLockType != AxisLockType.None && outer.LockImage != null) outer.LockImage.Transform.LocalPosition -= new Vector3(0f, InnerMarkerShift, 0f);
        outer.InsideColorId = -1;
    }

    // ---- template ----

    /// <summary>The brick's template: its body holder, its markers and its counters, hidden until used.</summary>
    internal static void Build(GameObject root)
    {
        var brick = root.AddComponent<EditorBrick>();
        brick.materials = Enumerable.Range(0, LevelConfigExtensions.ColorCount).Select(i => Materials.Get(EditorContent.ColorMaterial(i))).ToArray();
        brick.body = Child(root, "Body").Transform;
        float top = BrickMeshes.BodyTop;

        brick.StarObject = Child(root, "Star", new Vector3(0f, top + 0.02f, 0f), false);
        brick.StarObject.Transform.LocalScale = new Vector3(0.6f, 0.4f, 0.6f);
        Draw(brick.StarObject, BoardMeshes.Star, "Star").CastShadows = false;

        brick.LockObject = Child(root, "Lock", new Vector3(0f, top, 0f), false);
        Draw<SkinnedMeshRenderer>(brick.LockObject, BrickMeshes.Padlock, "LockNKey_Gold", "Metal", "Socket");

        brick.LockImage = Child(root, "AxisLock", new Vector3(0f, top + 0.06f, 0f), false);
        TemplateKit.Arrow(brick.LockImage, "Arrow", new Vector3(0.27f, 0f, 0f), 1f, 0f, 0.44f);
        TemplateKit.Arrow(brick.LockImage, "Arrow", new Vector3(-0.27f, 0f, 0f), -1f, 0f, 0.44f);

        brick.ConnectedImage = Child(root, "Link", new Vector3(0f, top + 0.03f, 0f), false);
        Draw(brick.ConnectedImage, Meshes.Torus(0.36f, 0.05f), "Color_Red").CastShadows = false;

        brick.PlugOutletImage = Child(root, "PlugOutlet", new Vector3(0f, top, 0f), false);
        Draw<SkinnedMeshRenderer>(brick.PlugOutletImage, BrickMeshes.OutletPlate, "Plug_0");
        Draw(Child(brick.PlugOutletImage, "Socket"), BrickMeshes.Socket, "Socket");

        brick.IceCounter = Child(root, "Ice", Vector3.Zero, false);
        brick.IceCounterText = TemplateKit.Text(Child(brick.IceCounter, "Count", new Vector3(0f, 0.75f, 0f)), 0.42f, Color.Hex("D8F3FF"), false);

        brick.HiddenCounter = Child(root, "Hidden", new Vector3(0f, 0.95f, 0f), false);
        var hiddenMark = TemplateKit.Text(Child(brick.HiddenCounter, "Mark", new Vector3(-0.2f, 0f, 0f)), 0.42f, Color.Hex("B3A6D6"), false, "?");
        hiddenMark.OutlineWidth = 0.14f;
        brick.HiddenCounterText = TemplateKit.Text(Child(brick.HiddenCounter, "Count", new Vector3(0.15f, 0f, 0f)), 0.42f, Color.Hex("B3A6D6"), false);

        brick.DynamiteCounter = Child(root, "Dynamite", new Vector3(0f, 1.3f, 0f), false);
        var stick = Child(brick.DynamiteCounter, "Stick", new Vector3(-0.25f, -0.15f, 0f));
        stick.Transform.LocalScale = new Vector3(0.8f);
        Draw<SkinnedMeshRenderer>(stick, BrickMeshes.Dynamite, "Dynamite_Stick", "Dynamite_Band", "Fuse");
        brick.DynamiteCountText = TemplateKit.Text(Child(brick.DynamiteCounter, "Count", new Vector3(0.15f, 0f, 0f)), 0.42f, Color.Hex("FFB0A8"), false);
    }
}
