using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A brick's part of the shrink pre-booster: while the brick is set up it notes which of its looks take part (body
/// and outline, inner brick, rock, ice, hidden shell, plug outlet) and their materials; when the ray gun hits it,
/// those looks are shown as folding copies whose blend shape 0 turns the brick into a one-seat brick, with a small
/// wobble. The copies are made on the first shrink (most bricks never shrink). A handler marked not to shrink
/// takes no part: its shrink completes at once.
/// </summary>
public sealed class ShrinkHandler : Behaviour
{
    public const string DisableStrength = "_DisableStrength";

    /// <summary>The looks that can take part, in the fields' order, and the outlet's socket, which moves instead of folding.</summary>
    public enum Feature { Brick, Hidden, Ice, Layer, Outline, Stone, Plug, Socket }

    /// <summary>Set in the template: this brick is never shrunk (a one-seat brick has nothing to lose).</summary>
    public bool _dontShrink;

    // the folding copies, made on the first shrink
    public SkinnedMeshRenderer? brick;
    public SkinnedMeshRenderer? hidden;
    public SkinnedMeshRenderer? ice;
    public SkinnedMeshRenderer? layer;
    public SkinnedMeshRenderer? outline;
    public SkinnedMeshRenderer? stone;
    public SkinnedMeshRenderer? plug;
    public MeshRenderer? plugSocket;
    public Vector3 plugSocketShrinkPos;
    public bool hasPlug;
    public float _disableBrickColor;

    /// <summary>The copies that take part, in the order their looks were registered.</summary>
    public readonly List<SkinnedMeshRenderer> _activeFeatures = [];

    /// <summary>Makes the copy of a look, inactive (set by the template).</summary>
    internal Func<ShrinkHandler, Feature, MeshRenderer?>? makePart;

    private readonly List<Feature> _registered = [];
    private Material?[]? _brickMaterials;
    private Material?[]? _layerMaterials;
    private Material? _plugMaterial;
    private MaterialPropertyBlock? _block;
    private bool _made;

    /// <summary>From the start of the fold until its last look has folded.</summary>
    public bool IsShrinking { get; private set; }

    /// <summary>The looks registered so far, in order.</summary>
    public IReadOnlyList<Feature> Registered => _registered;

    private static GameConfig Config => BoardServices.GameConfig;

    /// <summary>The body takes the brick's colour, hole and rim materials (and the stencil); the outline the laser's.</summary>
    public void SetMaterial(Material? color, Material? hole, Material? third)
    {
        if (_dontShrink) return;
        _brickMaterials = [color, hole, third, null];
        Register(Feature.Brick);
        Register(Feature.Outline);
        if (_made) ApplyMaterials();
    }

    public void SetHidden(int hiddenCount)
    {
        if (_dontShrink || hiddenCount <= 0) return;
        Register(Feature.Hidden);
    }

    public void SetIce(int iceCount)
    {
        if (_dontShrink || iceCount <= 0) return;
        Register(Feature.Ice);
    }

    public void SetInnerBrickMaterial(Material? color, Material? hole, Material? third)
    {
        if (_dontShrink) return;
        _layerMaterials = [color, hole, third];
        Register(Feature.Layer);
        if (_made) ApplyMaterials();
    }

    public void SetRock()
    {
        if (_dontShrink) return;
        Register(Feature.Stone);
    }

    /// <summary>An outlet of colour <paramref name="plugColor"/> (none below 0): its plate and socket take part, the body dims.</summary>
    public void SetPlug(int plugColor)
    {
        if (_dontShrink || plugColor < 0) return;
        Register(Feature.Plug);
        _plugMaterial = Config.PlugMaterials.GetWrapped(plugColor);
        SetDisable(1f);
        hasPlug = true;
        if (_made) ApplyMaterials();
    }

    /// <summary>How far the body is dimmed toward grey ("_DisableStrength").</summary>
    public void SetDisable(float strength)
    {
        _disableBrickColor = strength;
        if (brick == null) return;
        _block ??= new MaterialPropertyBlock();
        brick.GetPropertyBlock(_block);
        _block.SetFloat(DisableStrength, strength);
        brick.SetPropertyBlock(_block);
    }

    private void Register(Feature feature)
    {
        if (_registered.Contains(feature)) return;
        _registered.Add(feature);
        if (_made) AddActive(feature);
    }

    /// <summary>
    /// Shows the registered looks at rest and folds them in <c>ShrinkDuration</c> (in-back), each with its wobble;
    /// <paramref name="onComplete"/> runs when the last one has folded. A brick that takes no part completes at once.
    /// </summary>
    public void ApplyShrink(Action? onComplete)
    {
        if (_dontShrink)
        {
            onComplete?.Invoke();
            return;
        }
        MakeParts();
        if (_activeFeatures.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        foreach (var mesh in _activeFeatures)
        {
            mesh.SetBlendShapeWeight(0, 0f);
            mesh.Enabled = true;
            mesh.GameObject.SetActive(true);
        }
        float duration = Config.ShrinkDuration;
        IsShrinking = true;
        for (int i = 0; i < _activeFeatures.Count; i++)
        {
            var mesh = _activeFeatures[i];
            var fold = Tweens.To(() => mesh.GetBlendShapeWeight(0), w => mesh.SetBlendShapeWeight(0, w), 100f, duration)
                .SetEase(Ease.InBack).SetTarget(mesh);
            if (i == _activeFeatures.Count - 1)
                fold.OnComplete(() =>
                {
                    IsShrinking = false;
                    onComplete?.Invoke();
                });
            mesh.Transform.TweenLocalRotate(new Vector3(0f, 5f, 0f), 0.5f, RotateMode.Exact).SetRelative().SetEase(PreBoosters.EffectCurves.Wobble);
        }
        if (hasPlug && plugSocket != null)
        {
            plugSocket.GameObject.SetActive(true);
            plugSocket.Transform.TweenLocalMove(plugSocketShrinkPos, duration).SetEase(Ease.InBack);
        }
    }

    /// <summary>Every registered look back at rest, the outline hidden (a developer's key).</summary>
    public void ResetShrink()
    {
        foreach (var mesh in _activeFeatures)
            if (mesh.IsAlive()) mesh.SetBlendShapeWeight(0, 0f);
        if (outline != null) outline.Enabled = false;
    }

    private void MakeParts()
    {
        if (_made) return;
        _made = true;
        foreach (var feature in Enum.GetValues<Feature>())
        {
            if (!_registered.Contains(feature)) continue;
            var made = makePart?.Invoke(this, feature);
            switch (feature)
            {
                case Feature.Brick: brick = made as SkinnedMeshRenderer; break;
                case Feature.Hidden: hidden = made as SkinnedMeshRenderer; break;
                case Feature.Ice: ice = made as SkinnedMeshRenderer; break;
                case Feature.Layer: layer = made as SkinnedMeshRenderer; break;
                case Feature.Outline: outline = made as SkinnedMeshRenderer; break;
                case Feature.Stone: stone = made as SkinnedMeshRenderer; break;
                case Feature.Plug:
                    plug = made as SkinnedMeshRenderer;
                    plugSocket = makePart?.Invoke(this, Feature.Socket);
                    if (plugSocket != null)
                    {
                        plugSocketShrinkPos = plugSocket.Transform.LocalPosition;
                        plugSocket.Transform.LocalRotation = QuaternionExt.Euler(0f, 180f, 0f);
                    }
                    break;
            }
        }
        foreach (var feature in _registered) AddActive(feature);
        ApplyMaterials();
        SetDisable(_disableBrickColor);
    }

    private void AddActive(Feature feature)
    {
        var mesh = Of(feature);
        if (mesh != null && !_activeFeatures.Contains(mesh)) _activeFeatures.Add(mesh);
    }

    private SkinnedMeshRenderer? Of(Feature feature) => feature switch
    {
        Feature.Brick => brick,
        Feature.Hidden => hidden,
        Feature.Ice => ice,
        Feature.Layer => layer,
        Feature.Outline => outline,
        Feature.Stone => stone,
        Feature.Plug => plug,
        _ => null,
    };

    private void ApplyMaterials()
    {
        if (brick != null && _brickMaterials != null)
        {
            // the stencil rides in a slot of its own after the body's three
            _brickMaterials[3] = Config.StencilMaterial.Get();
            brick.SharedMaterials = _brickMaterials;
        }
        var laser = Config.RaygunLaserMaterial.Get();
        if (outline != null && laser != null) outline.SharedMaterial = laser;
        if (layer != null && _layerMaterials != null) layer.SharedMaterials = _layerMaterials;
        if (_plugMaterial != null)
        {
            if (plug != null) plug.SetSharedMaterial(0, _plugMaterial);
            if (plugSocket != null) plugSocket.SetSharedMaterial(0, _plugMaterial);
        }
    }
}
