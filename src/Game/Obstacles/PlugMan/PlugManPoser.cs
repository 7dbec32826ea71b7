using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>The plug man's wave: while his animator is in the wave he rocks from side to side and hops a little; then he stands straight again.</summary>
public sealed class PlugManPoser : Behaviour
{
    public PlugMan? plugMan;

    private bool _posed;

    protected override void LateUpdate()
    {
        var p = plugMan;
        var anim = p?.anim;
        var rig = p?.rotateParent;
        if (anim == null || rig == null) return;
        var info = anim.GetCurrentAnimatorStateInfo(0);
        if (info.Name != Settler.WaveState)
        {
            if (!_posed) return;
            // back to standing once, and from then on the jumps and flights own the rig
            rig.LocalRotation = Quaternion.Identity;
            rig.LocalPosition = Vector3.Zero;
            _posed = false;
            return;
        }
        float phase = info.NormalizedTime - MathF.Floor(info.NormalizedTime);
        float swing = MathF.Sin(phase * MathF.Tau);
        rig.LocalRotation = QuaternionExt.Euler(0f, 0f, swing * 12f);
        rig.LocalPosition = new Vector3(0f, MathF.Abs(swing) * 0.05f, 0f);
        _posed = true;
    }
}
