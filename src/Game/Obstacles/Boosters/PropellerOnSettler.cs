using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>The propeller the booster puts on a settler's or plug man's head: its blades spin while it carries them.</summary>
public sealed class PropellerOnSettler : Behaviour
{
    /// <summary>The blades.</summary>
    public GameObject? propeller;

    private Tween _spin;

    protected override void Awake()
    {
        // it flies over the board and falls away with what it carries: nothing on the board may meet it
        GameObject.Layer = GameLayers.NameToLayer(GameLayers.HideOnFall);
    }

    /// <summary>The blades turn once about their own up axis every 0.2 s, for ever.</summary>
    public void RotatePropeller()
    {
        if (propeller == null || _spin.IsActive) return;
        _spin = propeller.Transform.TweenLocalRotate(new Vector3(0f, 360f, 0f), 0.2f, RotateMode.Exact)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDestroy() => _spin.Kill();
}
