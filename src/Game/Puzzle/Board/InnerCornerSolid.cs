using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Makes an inner corner's quarter-round rail solid: three boxes along the arc, built when the corner is first
/// shown (most cells never show theirs).
/// </summary>
public sealed class InnerCornerSolid : Behaviour
{
    /// <summary>Grid offset of the hole the corner rounds.</summary>
    public int sx, sz;

    protected override void Awake()
    {
        float a0 = MathF.Atan2(0, -sx), a1 = MathF.Atan2(-sz, 0);
        float span = a1 - a0;
        while (span > MathF.PI) span -= MathF.Tau;
        while (span < -MathF.PI) span += MathF.Tau;
        for (int i = 0; i < 3; i++)
        {
            float a = a0 + span * (i + 0.5f) / 3f;
            var go = new GameObject("Arc", Transform);
            go.Layer = GameObject.Layer;
            go.Transform.LocalPosition = new Vector3(sx + MathF.Cos(a) * 0.5f, 0f, sz + MathF.Sin(a) * 0.5f);
            go.Transform.LocalRotation = QuaternionExt.Euler(0f, -a * Mathf.Rad2Deg, 0f);
            BoardContent.Solid(go, new Vector3(0f, BoardMeshes.RailHeight / 2f, 0f), new Vector3(BoardMeshes.RailWidth, BoardMeshes.RailHeight, 0.3f));
        }
    }
}
