using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// Snow falling over its rect while time is frozen: a fixed set of flakes drift down, sway and come back in at the
/// top. It fades as a group, and sleeps (nothing per frame) once faded out.
/// </summary>
public sealed class SnowFall : Behaviour
{
    public int flakeCount = 40;
    public Vector2 flakeSize = new(10f, 28f);

    /// <summary>Canvas units per second, slowest and fastest.</summary>
    public Vector2 fallSpeed = new(110f, 240f);

    public float sway = 24f;
    public Sprite? flakeSprite;
    public CanvasGroup? group;

    private RectTransform[] _flakes = [];
    private float[] _speed = [], _phase = [], _x = [], _y = [];
    private Tween _fade;
    private Action? _sleepIfClear;

    // the snow's own dice: the look of the snow must not move the game's seeded randomness
    private readonly Random _random = new(7);

    public float Alpha => group != null ? group.Alpha : 0f;

    protected override void Awake()
    {
        group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var rect = this.Rect();
        int n = Math.Max(0, flakeCount);
        _flakes = new RectTransform[n];
        _speed = new float[n];
        _phase = new float[n];
        _x = new float[n];
        _y = new float[n];
        for (int i = 0; i < n; i++)
        {
            var image = UI.Create<Image>("Flake " + i, rect);
            image.Sprite = flakeSprite ?? Sprites.Icon("glow");
            image.RaycastTarget = false;
            float size = Lerp(flakeSize.X, flakeSize.Y, (float)_random.NextDouble());
            image.Color = new Color(1f, 1f, 1f, Lerp(0.55f, 0.95f, (float)_random.NextDouble()));
            var r = image.RectTransform;
            r.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
            _flakes[i] = r;
            _speed[i] = Lerp(fallSpeed.X, fallSpeed.Y, (float)_random.NextDouble());
            _phase[i] = (float)_random.NextDouble() * MathF.Tau;
            _x[i] = (float)_random.NextDouble() - 0.5f;
            _y[i] = (float)_random.NextDouble() - 0.5f;
        }
    }

    /// <summary>Fades the snow to <paramref name="alpha"/>; it wakes for a fade in and sleeps at the end of a fade out.</summary>
    public void FadeTo(float alpha, float duration)
    {
        _fade.Kill();
        var g = group;
        if (g == null) return;
        if (alpha > 0f && !GameObject.ActiveSelf) GameObject.SetActive(true);
        if (duration <= 0f)
        {
            g.Alpha = alpha;
            SleepIfClear();
            return;
        }
        _fade = Tweens.To(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(_sleepIfClear ??= SleepIfClear);
    }

    private void SleepIfClear()
    {
        if (this.IsAlive() && group != null && group.Alpha <= 0f) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var rect = this.Rect();
        if (rect == null) return;
        var size = rect.Size;
        if (size.Y <= 0f) return;
        float dt = Time.DeltaTime;
        float t = Time.GameTime;
        for (int i = 0; i < _flakes.Length; i++)
        {
            _y[i] -= _speed[i] * dt / size.Y;
            if (_y[i] < -0.55f) _y[i] += 1.1f;
            float x = _x[i] * size.X + MathF.Sin(t * 1.3f + _phase[i]) * sway;
            _flakes[i].AnchoredPosition = new Vector2(x, _y[i] * size.Y);
        }
    }

    protected override void OnDestroy() => _fade.Kill();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
