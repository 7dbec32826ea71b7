using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>A coloured gate arm that turns open and shut. No level places one yet.</summary>
public sealed class Door : Behaviour
{
    public List<MeshRenderer> meshs = [];
    public Transform? arm;
    public Tween tween;

    /// <summary>Every part in the colour's material.</summary>
    public void SetMaterial(int i)
    {
        var m = BoardServices.GameConfig.ColorMaterials.GetWrapped(i);
        foreach (var r in meshs)
            if (r.IsAlive()) r.SharedMaterial = m;
    }

    /// <summary>The arm turns up (open) or down (shut) over 0.3 s.</summary>
    public void ToggleGate(bool toggle)
    {
        tween.Kill();
        if (arm == null) return;
        tween = arm.TweenLocalRotate(toggle ? new Vector3(0f, 0f, -90f) : Vector3.Zero, 0.3f);
    }
}
