using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>A plug man of one colour on a board cell; he plugs into the outlet of his colour.</summary>
public sealed class PlugMan : BoardObject
{
    public const string PlugManTag = "PlugMan";

    public SkinnedMeshRenderer? mesh;
    public Renderer? plugMesh;

    /// <summary>The outlet colour he fits.</summary>
    public int color = -1;

    public Collider? boxCollider;
    public Collider? collectCollider;
    public Transform? rotateParent;
    public Transform? boneParent;
    public bool isCollected;
    public bool boosterPulled;
    public Cell? parentCell;
    public Crate? hiddenByCrate;

    public void Init(int colorIdx, Cell cell)
    {
        parentCell = cell;
        color = colorIdx;
        var m = BoardServices.GameConfig.PlugMaterials.GetWrapped(colorIdx);
        if (m == null) return;
        mesh?.SetSharedMaterial(0, m);
        plugMesh?.SetSharedMaterial(0, m);
    }
}
