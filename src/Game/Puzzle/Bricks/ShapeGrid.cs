using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>One seat of a brick: a grid square of its shape that holds one settler, with its four barrier sides.</summary>
public sealed class ShapeGrid : Behaviour
{
    public List<Block> Blocks = [];

    /// <summary>The seat in the brick's unturned, unmirrored shape.</summary>
    public Vector2Int Position;

    /// <summary>The sides that carry a barrier in this level.</summary>
    public List<Block> ActiveBlocks = [];

    /// <summary>Corner posts where two barrier sides meet; made when first needed.</summary>
    public GameObject? _topLeft, _topRight, _bottomLeft, _bottomRight;

    internal Func<ShapeGrid, int, GameObject>? makePost;

    protected override void Start()
    {
        // in play the elevators' side test reads the barriers; the physics does not feel them
        if (!BoardServices.InLevel) return;
        foreach (var b in Blocks)
            if (b.collider != null) b.collider.Enabled = false;
    }

    public void InitActiveBlocks(List<BlockData> blocks, int? colorIndex = null)
    {
        foreach (var data in blocks)
        {
            var block = FindBlock(data.Position);
            if (block == null) continue;
            ActiveBlocks.Add(block);
            block.SetAsBlocked(colorIndex);
        }
        InitCorners();
    }

    private Block? FindBlock(LocalPosition side)
    {
        foreach (var b in Blocks)
            if (b.Position == side) return b;
        return null;
    }

    private bool IsActive(LocalPosition side)
    {
        foreach (var b in ActiveBlocks)
            if (b.Position == side) return true;
        return false;
    }

    /// <summary>Corner pieces where two barrier sides meet.</summary>
    private void ShowPost(ref GameObject? post, int i)
    {
        post ??= makePost?.Invoke(this, i);
        post?.SetActive(true);
    }

    public void InitCorners()
    {
        bool top = IsActive(LocalPosition.top), bottom = IsActive(LocalPosition.bottom);
        bool left = IsActive(LocalPosition.left), right = IsActive(LocalPosition.right);
        if (top && left) ShowPost(ref _topLeft, 0);
        if (top && right) ShowPost(ref _topRight, 1);
        if (bottom && left) ShowPost(ref _bottomLeft, 2);
        if (bottom && right) ShowPost(ref _bottomRight, 3);
    }

    /// <summary>The sides that block, in <see cref="Blocks"/> order.</summary>
    public List<BlockData> GetActiveBlocks()
    {
        var list = new List<BlockData>();
        foreach (var b in Blocks)
            if (b.IsBlocking) list.Add(new BlockData { Position = b.Position });
        return list;
    }

    /// <summary>Editor: shows or hides every side's object.</summary>
    public void ToggleBlocks()
    {
        foreach (var b in Blocks) b.GameObject.SetActive(!b.GameObject.ActiveSelf);
    }
}
