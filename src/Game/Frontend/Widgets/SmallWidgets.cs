using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>When started, gives its popup canvas the running level's particle camera (or its UI camera) at a plane distance of 10.</summary>
public sealed class UIParticleCameraSetter : Behaviour
{
    public Canvas? popupCanvas;
    public bool useParticleCamera;

    protected override void Start()
    {
        var level = Level.Instance;
        if (popupCanvas == null || !level.IsAlive()) return;
        popupCanvas.WorldCamera = useParticleCamera ? level!.ParticleCamera : level!.uiCamera;
        popupCanvas.PlaneDistance = 10f;
    }
}

/// <summary>Moves the "_BaseMap" texture of its renderer's second material in steps: every <see cref="waitDuration"/> seconds by the frame time × <see cref="speed"/>.</summary>
public sealed class TextureSlider : Behaviour
{
    public const string TextureName = "_BaseMap";

    public MeshRenderer? mesh;
    public float waitDuration = 0.1f;
    public float speed = 1f;

    protected override void Awake()
    {
        mesh ??= GetComponent<MeshRenderer>();
        StartCoroutine(Slide());
    }

    private IEnumerator Slide()
    {
        float offset = 0f;
        var wait = new WaitForSeconds(waitDuration);
        while (true)
        {
            offset -= Time.DeltaTime * speed;
            if (mesh != null && mesh.MaterialCount > 1) mesh.Materials[1].SetTextureOffset(TextureName, new Vector2(0f, offset));
            yield return wait;
        }
    }
}

/// <summary>Scrolls its image's main texture with game time, on a copy of the image's material of its own.</summary>
public sealed class ScrollTexture : Behaviour
{
    public float scrollSpeedX = 0.5f;
    public float scrollSpeedY = 0.5f;
    public Material? uiMaterial;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image == null)
        {
            Log.Error("ScrollTexture script requires Image component");
            return;
        }
        uiMaterial = new Material(image.Material ?? new Material("UI", Color.White));
        image.Material = uiMaterial;
    }

    protected override void Update()
    {
        if (uiMaterial == null) return;
        float t = Time.GameTime;
        uiMaterial.MainTextureOffset = new Vector2(t * scrollSpeedX, t * scrollSpeedY);
    }
}

/// <summary>Turns its object about its own axes at a steady speed (degrees per second) while activated.</summary>
public sealed class ConstantSpinner : Behaviour
{
    public bool isActivated;
    public float spinSpeedX = 50f;
    public float spinSpeedY = 50f;
    public float spinSpeedZ = 50f;

    protected override void Update()
    {
        if (!isActivated) return;
        Transform.Rotate(new Vector3(spinSpeedX, spinSpeedY, spinSpeedZ) * Time.DeltaTime);
    }
}

/// <summary>A pointer hand for screen recordings: it follows the mouse and shrinks for a moment at every press.</summary>
public sealed class RecordingHand : Behaviour
{
    public RectTransform? rect;
    public Coroutine? clickRoutine;
    public float clickedScale = 0.7f;
    public float clickedWait = 0.1f;
    public Vector3 offset;

    protected override void Start() => rect = this.Rect();

    protected override void Update()
    {
        var mouse = Input.MousePosition;
        Transform.Position = new Vector3(mouse.X, mouse.Y, 0f) + new Vector3(0f, -45f, 0f) + offset;
        if (!Input.GetMouseButtonDown(0)) return;
        if (clickRoutine is { IsRunning: true })
        {
            StopCoroutine(clickRoutine);
            Tweens.Kill(Transform);
            Transform.LocalScale = Vector3.One;
        }
        clickRoutine = StartCoroutine(Press());
    }

    private IEnumerator Press()
    {
        yield return Transform.TweenScale(clickedScale, clickedWait);
        yield return new WaitForSeconds(clickedWait);
        yield return Transform.TweenScale(1f, clickedWait);
        for (int i = 0; i < 3; i++) yield return WaitForEndOfFrame.Instance;
        clickRoutine = null;
    }
}

/// <summary>Sizes its vertical layout group to what its listed children need, plus an extra height.</summary>
public sealed class AdjustingVerticalLayoutGroup : Behaviour
{
    public VerticalLayoutGroup? verticalLayoutGroup;
    public RectTransform? rectTransform;
    public readonly List<RectTransform> _children = [];

    public RectOffset Padding => verticalLayoutGroup?.Padding ?? default;
    public Vector2 RectSize => rectTransform?.Size ?? Vector2.Zero;

    protected override void Awake()
    {
        verticalLayoutGroup ??= GetComponent<VerticalLayoutGroup>();
        rectTransform ??= this.Rect();
    }

    /// <summary>Lists the rectangles of the direct children, in order.</summary>
    public void SetChildrenList()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var r = t.GetChild(i).GameObject.Rect();
            if (r != null) _children.Add(r);
        }
    }

    /// <summary>
    /// Height = <paramref name="extraHeight"/> + the listed active children's heights + the spacing between every
    /// two direct children (inactive ones included) + the top and bottom padding; the width stays.
    /// </summary>
    public void AdjustLayout(float extraHeight)
    {
        if (rectTransform == null) return;
        float height = extraHeight;
        foreach (var child in _children)
            if (child.Exists() && child.GameObject.ActiveSelf) height += child.Size.Y;
        float spacing = verticalLayoutGroup?.Spacing ?? 0f;
        height += spacing * (Transform.ChildCount - 1);
        var padding = Padding;
        height += padding.Top + padding.Bottom;
        rectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }
}

/// <summary>A grid layout whose last, shorter line is placed by its own cell count, so a centred alignment centres it.</summary>
public sealed class GridLayoutGroupCentered : GridLayoutGroup
{
    protected override Vector2 CellOffset(int index, int count, int cellsPerMainAxis, int actualX, int actualY, Vector2 blockStart)
    {
        if (cellsPerMainAxis <= 0) return blockStart;
        int lines = (count + cellsPerMainAxis - 1) / cellsPerMainAxis;
        if (index / cellsPerMainAxis != lines - 1) return blockStart;
        int inLast = count - (lines - 1) * cellsPerMainAxis;
        int axis = StartAxis == GridAxis.Horizontal ? 0 : 1;
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float gap = axis == 0 ? Spacing.X : Spacing.Y;
        float start = GetStartOffset(axis, inLast * cell + (inLast - 1) * gap);
        // a line laid from the far corner takes the far positions: shift back by the cells it lacks
        bool flipped = axis == 0 ? (int)StartCorner % 2 == 1 : (int)StartCorner / 2 == 1;
        int full = axis == 0 ? actualX : actualY;
        if (flipped) start -= (full - inLast) * (cell + gap);
        return axis == 0 ? new Vector2(start, blockStart.Y) : new Vector2(blockStart.X, start);
    }
}
