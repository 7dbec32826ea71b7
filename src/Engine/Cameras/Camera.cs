using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// A camera: perspective (vertical field of view) or orthographic (half height), looking along its
/// transform's forward (+z). Pure math, so picking works headless and matches what the desktop draws:
/// the backend renders with <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/>.
/// Screen points are window pixels from the bottom left; viewport points run 0..1.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> ActiveCameras = new();

    public bool Orthographic { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Normalised viewport rectangle in the window.</summary>
    public Rect ViewportRect { get; set; } = Rect.Unit;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Render layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool ClearsBackground { get; set; } = true;

    public static Camera? Main
    {
        get
        {
            foreach (var c in ActiveCameras)
                if (c.GameObject.Tag == "MainCamera" && c.IsAlive()) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => ActiveCameras;

    static Camera()
    {
        GameHost.Resetting += () => ActiveCameras.Clear();
    }

    protected override void OnEnable()
    {
        if (!ActiveCameras.Contains(this)) ActiveCameras.Add(this);
        ActiveCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    protected override void OnDisable() => ActiveCameras.Remove(this);

    public Rect PixelRect => new(ViewportRect.X * Screen.Width, ViewportRect.Y * Screen.Height,
        ViewportRect.Width * Screen.Width, ViewportRect.Height * Screen.Height);

    public float PixelWidth => PixelRect.Width;
    public float PixelHeight => PixelRect.Height;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>World to camera space (camera looks along +z, y up, x right).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
            return Matrix4x4.CreateTranslation(-Transform.Position) * rot;
        }
    }

    /// <summary>Camera space to clip space (x, y, z in -1..1 after the divide; z grows with distance).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            return new Matrix4x4(
                t / Aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The share of the view's height that one world unit covers at <paramref name="at"/>: how large things there look.</summary>
    public float UnitShare(Vector3 at)
    {
        if (Orthographic) return OrthographicSize <= 0f ? float.MaxValue : 1f / (2f * OrthographicSize);
        float d = Vector3.Distance(Transform.Position, at);
        float t = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        return d * t <= 1e-6f ? float.MaxValue : 1f / (2f * d * t);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>Ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 vp)
    {
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            var local = new Vector3(nx * w, ny * h, NearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        var dir = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        var worldDir = Vector3.Transform(dir, rot);
        return new Ray(Transform.Position + worldDir * (NearClipPlane / dir.Z), worldDir);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Viewport x, y and, as z, the distance in front of the camera along its forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, ViewMatrix);
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Vector3(cam.X / w * 0.5f + 0.5f, cam.Y / h * 0.5f + 0.5f, cam.Z);
        }
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        float z = MathF.Abs(cam.Z) < 1e-6f ? 1e-6f : cam.Z;
        return new Vector3(cam.X / (z * tan * Aspect) * 0.5f + 0.5f, cam.Y / (z * tan) * 0.5f + 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport x, y and at distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f;
        Vector3 local;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            local = new Vector3(nx * w, ny * h, vp.Z);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            local = new Vector3(nx * tan * Aspect * vp.Z, ny * tan * vp.Z, vp.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));
}
