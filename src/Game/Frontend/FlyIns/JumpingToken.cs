using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// Season-pass tokens earned in a level jumping one after another into the menu's token bar, with a floating "+N":
/// each grows, squashes, stretches and hops along an arc into the target, which punches at every landing. A play
/// completes once: at its last landing, or when it is stopped halfway. A play with no token or no target completes
/// at once, and so does a play of no tokens.
/// </summary>
public sealed class JumpingToken : Behaviour
{
    public float initialDelay = 0.5f;
    public float xOffset = 1f;
    public float yOffset = 1f;
    public float circleOffset = 1f;
    public float delay = 0.04f;
    public float jumpDuration = 1f;
    public Template? _hitParticle;
    public Template? floatingTextTemplate;
    public float floatingTextOffset = 0.6f;
    public float targetPunchScale = 0.1f;
    public float tokenInitialScaleUpDuration = 0.2f;
    public float tokenVerticalScaleDownDuration = 0.3f;
    public float tokenVerticalScaleUpDuration = 0.3f;

    /// <summary>Plays so far.</summary>
    public int i;

    /// <summary>Raised at every token's landing.</summary>
    public event Action? OnFirstIterationDone;

    private Action? _onCompleteCache;
    private readonly HashSet<object> _activators = new(ReferenceEqualityComparer.Instance);
    private readonly List<Coroutine> _routines = [];
    private readonly List<Tween> _tweens = [];

    /// <summary>A play runs.</summary>
    public bool IsActive => _activators.Count > 0;

    private float Unit => Transform.LossyScale.Y * UIManager.CanvasUnitsPerViewUnit;

    /// <summary>The menu's tokens for the season pass, when a token component runs; otherwise the completion runs at once.</summary>
    public static void Play(Transform? target, Transform? scaleUp, int count, SoundType sound, Action? onComplete)
    {
        var token = UIManager.JumpingToken;
        if (token == null)
        {
            Complete(onComplete);
            return;
        }
        token.Play(Templates.Get(FlyInTemplates.SeasonPassToken), target, scaleUp, count, sound, false, onComplete);
    }

    /// <summary>
    /// Tokens of <paramref name="tokenTemplate"/> jump into <paramref name="targetToHit"/>; <paramref name="targetToScaleUp"/>
    /// punches at every landing. <paramref name="invokeEveryIteration"/> has no effect: the completion runs once.
    /// </summary>
    public void Play(Template? tokenTemplate, Transform? targetToHit, Transform? targetToScaleUp, int tokenCount, SoundType soundType,
        bool invokeEveryIteration, Action? onComplete)
    {
        if (tokenTemplate == null || targetToHit == null || tokenCount <= 0)
        {
            Log.Info($"[JumpingToken] Nothing to play ({(tokenTemplate == null ? "no token" : targetToHit == null ? "no target" : $"{tokenCount} tokens")}); done at once.");
            Complete(onComplete);
            return;
        }
        // one completion per play: at its last landing, or once when it is stopped
        Action? once = null;
        once = () =>
        {
            if (_onCompleteCache == once) _onCompleteCache = null;
            Complete(onComplete);
        };
        _onCompleteCache = once;
        SetActive(true, tokenTemplate, false);
        _routines.Add(StartCoroutine(PlayRoutine(tokenTemplate, targetToHit, targetToScaleUp, tokenCount, soundType, once)));
    }

    private IEnumerator PlayRoutine(Template template, Transform target, Transform? scaleUp, int count, SoundType sound, Action done)
    {
        yield return new WaitForSeconds(initialDelay);
        i++;
        float unit = Unit;
        float side = Transform.Position.X > target.Position.X ? xOffset : -xOffset;
        var start = target.Position + Transform.Right * (side * unit);
        var rest = scaleUp != null ? scaleUp.LocalScale : Vector3.One;
        var floating = floatingTextTemplate ?? Level.GameConfig.FloatingTextTemplate.Get();
        if (floating != null)
        {
            var text = floating.Instantiate(Transform);
            text.Transform.Position = start + Transform.Right * (MathF.Sign(side) * floatingTextOffset * unit);
            text.Transform.LocalRotation = Quaternion.Identity;
            var label = text.GetComponent<FloatingText>() ?? text.AddComponent<FloatingText>();
            label.InitText("+" + count.ToString(CultureInfo.InvariantCulture));
        }
        int landed = 0;
        for (int k = 0; k < count; k++)
        {
            var token = template.Instantiate(Transform);
            token.Transform.SetAsFirstSibling();
            var disc = GameRandom.InsideUnitCircle * (circleOffset * unit);
            var from = start + Transform.Right * disc.X + Transform.Up * disc.Y;
            token.Transform.Position = from;
            var end = target.Position;
            var middle = (from + end) / 2f + Transform.Up * (yOffset * unit);
            var scale = token.Transform.LocalScale;
            token.Transform.LocalScale = Vector3.Zero;
            Span<Vector3> path = [from, middle, end];
            bool last = k == count - 1;
            var flight = Tweens.Sequence()
                .Append(token.Transform.TweenScale(scale, tokenInitialScaleUpDuration).SetEase(Ease.OutBack))
                .Append(token.Transform.TweenScale(new Vector3(scale.X, scale.Y * 0.8f, scale.Z), tokenVerticalScaleDownDuration).SetEase(Ease.Linear))
                .Append(token.Transform.TweenScale(new Vector3(scale.X, scale.Y * 1.2f, scale.Z), tokenVerticalScaleUpDuration).SetEase(Ease.Linear))
                .Join(token.Transform.TweenPath(path, jumpDuration).SetEase(Ease.Linear));
            var go = token;
            flight.OnComplete(() => Land(go, target, scaleUp, rest, sound, template, last ? done : null, ++landed));
            _tweens.Add(flight);
            if (k + 1 < count) yield return new WaitForSeconds(delay);
        }
    }

    private void Land(GameObject token, Transform target, Transform? scaleUp, Vector3 rest, SoundType sound, Template template, Action? done, int landed)
    {
        Raise();
        if (token.IsAlive()) Destroy(token);
        ParticleSystem? hit = null;
        if (target.IsAlive() && _hitParticle != null)
        {
            var particle = _hitParticle.Instantiate(target);
            particle.Transform.LocalPosition = Vector3.Zero;
            hit = particle.GetComponent<ParticleSystem>();
        }
        Haptics.Light();
        if (sound != SoundType.None) Sounds.Play(sound);
        if (scaleUp.IsAlive())
        {
            scaleUp!.LocalScale = rest;
            Tweens.Kill(scaleUp);
            scaleUp.TweenPunchScale(scaleUp.LocalScale * targetPunchScale, targetPunchScale, 10, 1f);
        }
        Punches++;
        if (done == null) return;
        SetActive(false, template, false);
        hit?.Play();
        done();
    }

    /// <summary>Landings punched so far (tools and tests).</summary>
    public int Punches { get; private set; }

    private void Raise()
    {
        var handlers = OnFirstIterationDone;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[JumpingToken] An OnFirstIterationDone handler failed: {ex}"); }
        }
    }

    public void SetActive(bool active, object? source, bool forceStop)
    {
        if (forceStop) _activators.Clear();
        if (source == null) return;
        if (active) _activators.Add(source);
        else _activators.Remove(source);
    }

    /// <summary>Stops the play at once; a play stopped halfway completes here (once), unless <paramref name="complete"/> is off.</summary>
    public void KillAnimations(bool complete = true)
    {
        foreach (var routine in _routines) StopCoroutine(routine);
        _routines.Clear();
        SetActive(false, null, true);
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
        Tweens.Kill(GameObject);
        for (int c = Transform.ChildCount - 1; c >= 0; c--)
        {
            var child = Transform.GetChild(c);
            Tweens.Kill(child.GameObject);
            child.LocalScale = Vector3.One;
            Destroy(child.GameObject);
        }
        var cache = _onCompleteCache;
        _onCompleteCache = null;
        if (complete) cache?.Invoke();
        Log.Debug("[JumpingToken] Animations and routines stopped.");
    }

    private static void Complete(Action? onComplete)
    {
        if (onComplete == null) return;
        try { onComplete(); }
        catch (Exception ex) { Log.Error($"[JumpingToken] A completion callback failed: {ex}"); }
    }

    protected override void OnDestroy()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }
}
