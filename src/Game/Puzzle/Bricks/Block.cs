using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>One side of a seat that may carry a barrier, which stops settlers coming in from that side.</summary>
public sealed class Block : Behaviour
{
    public LocalPosition Position;
    public bool IsBlocking;

    /// <summary>The side's collider (a seat turns it off in a level).</summary>
    public Collider? collider;

    /// <summary>The handle the level editor shows.</summary>
    public MeshRenderer? editorMeshRenderer;

    /// <summary>The visible barrier; made the first time the side carries one.</summary>
    public GameObject? blockObject;

    internal Func<Block, GameObject>? makeBarrier;

    /// <summary>The barrier's renderer; its first material takes the brick's colour.</summary>
    public Renderer? _renderer;

    public GameObject? _collider;

    protected override void Awake()
    {
        if (BoardServices.InLevel)
        {
            if (editorMeshRenderer != null) editorMeshRenderer.Enabled = false;
        }
        else
        {
            if (editorMeshRenderer != null) editorMeshRenderer.Material.Color = Color.White;
            blockObject?.SetActive(false);
        }
    }

    /// <summary>Shows the barrier, in the brick's colour when one is given.</summary>
    public void SetAsBlocked(int? colorIndex = null)
    {
        if (!BoardServices.InLevel)
        {
            blockObject?.SetActive(false);
            ToggleBlock();
            return;
        }
        if (blockObject == null && makeBarrier != null) blockObject = makeBarrier(this);
        // a rock has no colour (-1): its barriers keep the template's look
        if (colorIndex is int c && c >= 0 && _renderer != null)
        {
            var m = BoardServices.GameConfig.ColorMaterials.GetWrapped(c % 10);
            if (m != null) _renderer.SetSharedMaterial(0, m);
        }
        IsBlocking = true;
        blockObject?.SetActive(true);
    }

    /// <summary>Editor: flips the side and marks it red while it blocks.</summary>
    public void ToggleBlock()
    {
        IsBlocking = !IsBlocking;
        if (editorMeshRenderer != null) editorMeshRenderer.Material.Color = IsBlocking ? new Color(1, 0, 0, 1) : new Color(1, 1, 1, 1);
    }
}
