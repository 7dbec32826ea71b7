using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>A spinner that turns in clockwise ticks on unscaled time, so it runs while the game is paused.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public int FrameCount = 12;

    /// <summary>Seconds per turn.</summary>
    public float SpinDuration = 0.8f;

    private float _dt;

    protected override void Update()
    {
        if (FrameCount <= 0 || SpinDuration <= 0f) return;
        _dt += Time.UnscaledDeltaTime;
        float step = SpinDuration / FrameCount;
        var euler = Transform.LocalEulerAngles;
        bool turned = false;
        while (_dt > step)
        {
            _dt -= step;
            euler.Z -= 360f / FrameCount;
            turned = true;
        }
        if (turned) Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, euler.Z);
    }
}

/// <summary>Puts its animator on unscaled time when created, so the loading circle animates while the game is paused.</summary>
public sealed class LoadingCircleAnimator : Behaviour
{
    public Animator? _animator;

    protected override void Awake()
    {
        _animator ??= GetComponent<Animator>();
        if (_animator != null) _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
    }
}

/// <summary>
/// Caps the screen's width, keeping its shape, and puts it back. Nothing in the game calls it; it never enlarges
/// the screen.
/// </summary>
public static class ResolutionLimiter
{
    private static Vector2 _original;

    static ResolutionLimiter()
    {
        GameHost.Resetting += () => _original = Vector2.Zero;
    }

    public static void Limit(int maxWidth)
    {
        _original = new Vector2(Screen.Width, Screen.Height);
        Resize(maxWidth);
    }

    public static void Resize(int maxWidth)
    {
        if (maxWidth >= Screen.Width || Screen.Width <= 0 || Screen.Height <= 0) return;
        float aspect = Screen.Width / (float)Screen.Height;
        Set(maxWidth, (int)MathF.Floor(maxWidth / aspect));
    }

    public static void Revert()
    {
        if (_original.X <= 0f || _original.Y <= 0f) return;
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        int width = (int)_original.X;
        Set(width, (int)MathF.Floor(width / aspect));
    }

    private static void Set(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Log.Info($"RESOLUTION set to: {width} : {height}");
    }
}
