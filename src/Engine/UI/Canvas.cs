using System.Numerics;

namespace Skelvane.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. Overlay canvases map canvas space onto screen pixels (world space of an overlay
/// canvas is screen pixels from the bottom left); camera canvases stand in front of their camera at
/// <see cref="PlaneDistance"/>; world-space canvases stay where their transform puts them. Switching to
/// world space at run time keeps the current placement.
/// </summary>
public class Canvas : Behaviour
{
    private static readonly List<Canvas> Live = new(8);
    private static readonly List<Canvas> Ordered = new(8);
    private RenderMode _mode = RenderMode.ScreenSpaceOverlay;
    private int _order;
    internal readonly List<UIDrawItem> DrawList = new(64);
    internal readonly List<Rect> Clips = new(4);
    private int _seq;
    private static int _nextSeq;

    static Canvas() => UISystem.Init();

    public RenderMode RenderMode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            var rt = RectTransform;
            if (value == RenderMode.WorldSpace) rt.AdoptPlacement(CanvasSize);
            _mode = value;
            Place();
        }
    }

    /// <summary>The camera of a camera canvas (and the event camera of a world canvas).</summary>
    public Camera? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100f;
    public int SortingOrder { get => _order; set => _order = value; }

    /// <summary>A nested canvas with this set draws on its own at its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Size in canvas units.</summary>
    public Vector2 CanvasSize { get; private set; } = new(Screen.Width, Screen.Height);

    /// <summary>The part of the window the canvas covers, in pixels from the bottom left.</summary>
    public Rect PixelRect { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? ParentCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>();

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>Draws on its own (a root, or a nested canvas overriding the sorting).</summary>
    public bool IsSeparate => OverrideSorting || IsRootCanvas;

    /// <summary>The camera for turning screen points into this canvas's space (null for overlay).</summary>
    public Camera? EventCamera => _mode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => WorldCamera,
        _ => WorldCamera ?? Camera.Main,
    };

    /// <summary>The root canvas's mode decides how this canvas is projected.</summary>
    public RenderMode EffectiveMode
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            var m = c._mode;
            return m == RenderMode.ScreenSpaceCamera && c.WorldCamera == null ? RenderMode.ScreenSpaceOverlay : m;
        }
    }

    public Camera? EffectiveCamera
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c.EventCamera;
        }
    }

    /// <summary>Canvases that draw on their own, in drawing order (world, camera, overlay; then sorting order).</summary>
    public static IReadOnlyList<Canvas> DrawOrder => Ordered;

    /// <summary>Graphics of this canvas in drawing order, with their group alpha and clip, as of the last UI refresh.</summary>
    public IReadOnlyList<UIDrawItem> Items => DrawList;

    /// <summary>Clip rectangles referred to by <see cref="UIDrawItem.Clip"/>, in the canvas root's local space.</summary>
    public IReadOnlyList<Rect> ClipRects => Clips;

    protected override void Awake()
    {
        _seq = ++_nextSeq;
        _ = RectTransform;
        Place();
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        Place();
    }

    protected override void OnDisable()
    {
        Live.Remove(this);
        Ordered.Remove(this);
        var rt = GetComponent<RectTransform>();
        if (rt != null && rt.DrivingCanvas == this) rt.DrivingCanvas = null;
    }

    internal static void ResetAll()
    {
        Live.Clear();
        Ordered.Clear();
    }

    /// <summary>Places the root of a screen-space canvas and computes its size and scale.</summary>
    internal void Place()
    {
        if (!IsActiveAndEnabled && !Awoken) return;
        var rt = RectTransform;
        if (!IsRootCanvas)
        {
            rt.DrivingCanvas = null;
            CanvasSize = rt.Size;
            ScaleFactor = ParentCanvas?.ScaleFactor ?? 1f;
            return;
        }
        var scaler = GetComponent<CanvasScaler>();
        var mode = _mode == RenderMode.ScreenSpaceCamera && WorldCamera == null ? RenderMode.ScreenSpaceOverlay : _mode;
        if (mode == RenderMode.WorldSpace)
        {
            rt.DrivingCanvas = null;
            CanvasSize = rt.Size;
            ScaleFactor = scaler?.ScaleFactor ?? 1f;
            return;
        }
        var area = mode == RenderMode.ScreenSpaceCamera ? WorldCamera!.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);
        var areaSize = new Vector2(MathF.Max(1f, area.Width), MathF.Max(1f, area.Height));
        float s = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(areaSize) : 1f;
        var size = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeSize(areaSize, s) : areaSize;
        ScaleFactor = s;
        CanvasSize = size;
        rt.DrivingCanvas = this;
        var centre = area.Center;
        PixelRect = new Rect(centre.X - size.X * s / 2f, centre.Y - size.Y * s / 2f, size.X * s, size.Y * s);
        var t = Transform;
        if (mode == RenderMode.ScreenSpaceOverlay)
        {
            SetIfChanged(t, new Vector3(centre, 0f), Quaternion.Identity, new Vector3(s, s, 1f));
        }
        else
        {
            var cam = WorldCamera!;
            float d = PlaneDistance;
            float worldPerPixel = cam.Orthographic
                ? 2f * cam.OrthographicSize / areaSize.Y
                : 2f * d * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f) / areaSize.Y;
            var pos = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, d));
            float k = s * worldPerPixel;
            SetIfChanged(t, pos, cam.Transform.Rotation, new Vector3(k, k, k));
        }
    }

    private static void SetIfChanged(Transform t, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        if (t.Parent != null)
        {
            if (Vector3.DistanceSquared(t.Position, pos) > 1e-10f) t.Position = pos;
            if (QuaternionExt.Angle(t.Rotation, rot) > 1e-3f) t.Rotation = rot;
            var ps = t.Parent.LossyScale;
            var ls = new Vector3(scale.X / NonZero(ps.X), scale.Y / NonZero(ps.Y), scale.Z / NonZero(ps.Z));
            if (Vector3.DistanceSquared(t.LocalScale, ls) > 1e-12f) t.LocalScale = ls;
            return;
        }
        if (t.LocalPosition != pos) t.LocalPosition = pos;
        if (t.LocalRotation != rot && QuaternionExt.Angle(t.LocalRotation, rot) > 1e-4f) t.LocalRotation = rot;
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    private static float NonZero(float f) => MathF.Abs(f) < 1e-9f ? 1f : f;

    internal static void RefreshAll()
    {
        Ordered.Clear();
        for (int i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (!c.IsActiveAndEnabled || c.IsDestroying) continue;
            if (!c.IsSeparate) continue;
            c.Place();
            c.Rebuild();
            // insertion keeps the order stable without allocating
            int k = Ordered.Count;
            Ordered.Add(c);
            while (k > 0 && Compare(Ordered[k - 1], c) > 0)
            {
                Ordered[k] = Ordered[k - 1];
                k--;
            }
            Ordered[k] = c;
        }
    }

    private static int Rank(RenderMode m) => m switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 };

    private static int Compare(Canvas a, Canvas b)
    {
        int r = Rank(a.EffectiveMode).CompareTo(Rank(b.EffectiveMode));
        if (r != 0) return r;
        r = a._order.CompareTo(b._order);
        return r != 0 ? r : a._seq.CompareTo(b._seq);
    }

    private void Rebuild()
    {
        DrawList.Clear();
        Clips.Clear();
        Walk(Transform, 1f, true, true, -1, true);
    }

    private void Walk(Transform t, float alpha, bool blocks, bool interactable, int clip, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroying) return;
        if (!isRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested != null && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
        }
        var rt = go.GetComponent<RectTransform>();
        var fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.IsActiveAndEnabled && rt != null) fitter.Fit(rt);
        if (rt != null)
        {
            rt.Sync();
            rt.Apply();
        }
        var layout = go.GetComponent<LayoutGroup>();
        if (layout != null && layout.IsActiveAndEnabled) layout.Arrange();
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.IsActiveAndEnabled)
        {
            g.Prepare();
            DrawList.Add(new UIDrawItem(g, alpha, blocks, interactable, clip));
        }
        var mask = go.GetComponent<Mask>();
        if (mask != null && mask.IsActiveAndEnabled && rt != null) clip = PushClip(rt, clip);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), alpha, blocks, interactable, clip, false);
    }

    private int PushClip(RectTransform rt, int parent)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var inv = Transform.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (parent >= 0)
        {
            var pr = Clips[parent];
            x0 = MathF.Max(x0, pr.XMin); y0 = MathF.Max(y0, pr.YMin);
            x1 = MathF.Min(x1, pr.XMax); y1 = MathF.Min(y1, pr.YMax);
            if (x1 < x0) x1 = x0;
            if (y1 < y0) y1 = y0;
        }
        Clips.Add(Rect.MinMax(x0, y0, x1, y1));
        return Clips.Count - 1;
    }

    /// <summary>A screen point in the canvas root's local space.</summary>
    public bool ScreenToCanvasPoint(Vector2 screen, out Vector2 local) =>
        UI.ScreenPointToLocalPointInRectangle(RectTransform, screen, EffectiveMode == RenderMode.ScreenSpaceOverlay ? null : EffectiveCamera, out local);
}

/// <summary>One graphic to draw, with the alpha of its canvas groups and the index of its clip rectangle (−1: none).</summary>
public readonly record struct UIDrawItem(Graphic Graphic, float Alpha, bool BlocksRaycasts, bool Interactable, int Clip);

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { Letterbox, MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Scales a screen-space canvas. With the default letterbox mode the canvas keeps the reference
/// resolution (portrait 1080 × 1920) and the largest scale that fits the window, centred.
/// </summary>
public class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.Letterbox;

    /// <summary>0 matches width, 1 matches height (for <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    // the canvas woke before its scaler: placed again now, its first frame already has its size and scale
    protected override void OnEnable() => GetComponent<Canvas>()?.Place();

    public float ComputeScale(Vector2 area)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(1e-3f, ScaleFactor);
        var refRes = new Vector2(MathF.Max(1f, ReferenceResolution.X), MathF.Max(1f, ReferenceResolution.Y));
        float wr = area.X / refRes.X, hr = area.Y / refRes.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Shrink => MathF.Max(wr, hr),
            ScreenMatchMode.MatchWidthOrHeight => MathF.Exp(Mathf.Lerp(MathF.Log(wr), MathF.Log(hr), MatchWidthOrHeight)),
            _ => MathF.Min(wr, hr),
        };
    }

    public Vector2 ComputeSize(Vector2 area, float scale) =>
        ScaleMode == CanvasScaleMode.ScaleWithScreenSize && ScreenMatchMode == ScreenMatchMode.Letterbox ? ReferenceResolution : area / scale;
}

/// <summary>Alpha, interactivity and raycast blocking for a subtree.</summary>
public class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Runs the UI's layout and draw-list refresh at the end of each frame.</summary>
public static class UISystem
{
    private static bool _init;
    private static int _refreshedFrame = -1;

    public static void Init()
    {
        if (_init) return;
        _init = true;
        GameHost.AddSystem(FramePhase.BeginFrame, -200, EventSystem.BeginFrame);
        GameHost.AddSystem(FramePhase.EndFrame, 1000, EndFrame);
        GameHost.Resetting += () =>
        {
            Canvas.ResetAll();
            EventSystem.Reset();
            _refreshedFrame = -1;
        };
    }

    private static void EndFrame()
    {
        Canvas.RefreshAll();
        _refreshedFrame = Time.FrameCount;
    }

    /// <summary>Brings layout and draw lists up to date now (layout rebuilds and tests).</summary>
    public static void Refresh()
    {
        Canvas.RefreshAll();
        _refreshedFrame = Time.FrameCount;
    }

    internal static void EnsureFresh(int frame)
    {
        if (_refreshedFrame == frame) return;
        Refresh();
        _refreshedFrame = frame;
    }
}
