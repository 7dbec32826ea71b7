using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Bonus seconds a settler carries on its hat ("+N"). When the settler is collected (or flown off by the
/// propeller) a clock icon flies from it to the level's countdown, which stands still meanwhile and then
/// gains the seconds.
/// </summary>
public sealed class SettlerBonusTime : Behaviour
{
    public int bonusTime;
    public Settler? settler;
    public TextMesh? timerText;
    public Transform? textparent;
    public MeshRenderer? timeMesh;

    /// <summary>The flying clock icon (a UI image).</summary>
    public Template? timeSendIcon;

    public ParticleSystem? pickUpParticle;
    public bool collected;
    public float sendDuration = 1f;

    public void Init(int timer, Settler parentSettler)
    {
        bonusTime = timer;
        if (timerText != null)
        {
            timerText.Enabled = true;
            timerText.Text = "+" + timer.ToString(CultureInfo.InvariantCulture);
        }
        if (timeMesh != null) timeMesh.Enabled = true;
        settler = parentSettler;
        var e = parentSettler.elevator;
        if (e.IsAlive() && !e!.isTube && textparent != null)
        {
            float y = MathF.Abs(e.Transform.LocalEulerAngles.Y);
            textparent.LocalEulerAngles = new Vector3(10f, 180f - y, 0f);
        }
    }

    /// <summary>Sends the seconds once: the clock icon flies to the countdown, which gains them on arrival.</summary>
    public void GiveBonusTime()
    {
        if (collected) return;
        collected = true;
        var level = Level.Instance;
        level?.SetTimerLock(this, true);
        ShrinkHat(0f);
        try
        {
            if (Fly(level)) return;
        }
        catch (Exception ex)
        {
            Log.Error($"[Settler] The bonus clock could not fly: {ex.Message}");
        }
        Arrive(level, null);
    }

    // the icon's flight from the settler's screen point to the countdown's clock; false when it cannot fly
    private bool Fly(Level? level)
    {
        var cam = Camera.Main;
        var clock = level?.Timer?.TimeIcon;
        if (cam == null || clock == null || timeSendIcon == null) return false;
        var canvas = clock.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        var screen = cam.WorldToScreenPoint(Transform.Position);
        if (!canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y), out var local)) return false;
        var icon = timeSendIcon.Instantiate(canvas.Transform);
        var rect = icon.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = local;
        else icon.Transform.LocalPosition = new Vector3(local, 0f);
        icon.Transform.TweenPunchScale(Vector3.One, sendDuration, 1, 1f);
        icon.Transform.TweenMove(clock.Transform.Position, sendDuration).OnComplete(() => Arrive(level, icon));
        return true;
    }

    private void Arrive(Level? level, GameObject? icon)
    {
        level?.SetTimerLock(this, false);
        Sounds.Play(SoundType.ClockTick);
        if (icon != null) EngineObject.Destroy(icon);
        level?.LevelTimer?.AddTime(bonusTime, true);
    }

    /// <summary>The hat shrinks away over 0.3 s after <paramref name="delay"/> seconds.</summary>
    public void ShrinkHat(float delay)
    {
        if (timeMesh == null) return;
        timeMesh.Transform.TweenScale(0f, 0.3f).SetDelay(delay);
        if (textparent != null) textparent.TweenScale(0f, 0.3f).SetDelay(delay);
    }
}
