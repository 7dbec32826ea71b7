using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A wooden box of one colour with hit points, covering whatever its cell holds. Adjacent crates of the same
/// colour and hit points form a group with one main crate and one label.
/// </summary>
public sealed class Crate : Behaviour
{
    public Cell? parentCell;
    public List<Crate> subCrates = [];
    public Vector2Int gridPos;
    public List<Vector2Int> sameGroupPositions = [];
    public List<SkinnedMeshRenderer> pieces = [];
    public Crate? isSubOf;
    public int color;
    public int hitPoints;
    public GameObject? textZone;
    public TextMesh? hpText;
    public bool topCrate, topRightCrate, rightCrate, botRightCrate, botCrate, botLeftCrate, leftCrate, topLeftCrate;
    public Tween textScaleTween;
    public ParticleSystem? woodBreakParticle;
    public ParticleSystem? hammerHitParticle;

    public void Init(int colorIdx, int count, Vector2Int pos, Cell cell)
    {
        hitPoints = count;
        parentCell = cell;
        color = colorIdx;
        gridPos = pos;
        if (hpText != null) hpText.Text = count.ToString(CultureInfo.InvariantCulture);
        HideObjects();
        var colors = BoardServices.GameConfig.HammerNCrateColors;
        if (woodBreakParticle != null && colors.Count > 0) woodBreakParticle.StartColor = colors[((colorIdx % colors.Count) + colors.Count) % colors.Count];
    }

    /// <summary>What the cell holds disappears under the crate.</summary>
    private void HideObjects()
    {
        var cell = parentCell;
        if (cell == null) return;
        if (cell.settler.Exists())
        {
            cell.settler!.ToggleVisuals(false);
            cell.settler.hiddenByCrate = this;
        }
        if (cell.brick.Exists())
        {
            cell.brick!.hiddenByCrate = true;
            cell.brick.ToggleVisuals(false);
        }
        if (cell.plugMan.Exists())
        {
            cell.plugMan!.ToggleVisuals(false);
            cell.plugMan.hiddenByCrate = this;
        }
    }

    /// <summary>The group's label at the middle of its crates.</summary>
    public void PutTextOnMiddle()
    {
        if (textZone == null) return;
        var sum = Transform.Position;
        foreach (var c in subCrates) sum += c.Transform.Position;
        var mid = sum / (subCrates.Count + 1);
        textZone.Transform.Position = new Vector3(mid.X, textZone.Transform.Position.Y, mid.Z);
    }

    /// <summary>Dresses the crate in its colour and notes the crates of its group.</summary>
    public void SetPieces()
    {
        var main = isSubOf ?? this;
        sameGroupPositions.Clear();
        foreach (var c in main.subCrates) sameGroupPositions.Add(c.gridPos);
        sameGroupPositions.Add(main.gridPos);
        topCrate = InGroup(0, 1); topRightCrate = InGroup(1, 1); rightCrate = InGroup(1, 0); botRightCrate = InGroup(1, -1);
        botCrate = InGroup(0, -1); botLeftCrate = InGroup(-1, -1); leftCrate = InGroup(-1, 0); topLeftCrate = InGroup(-1, 1);
        var m = BoardServices.GameConfig.HammerNCrateMaterials.GetWrapped(color);
        if (m == null) return;
        foreach (var p in pieces) p.SetSharedMaterial(0, m);
    }

    private bool InGroup(int dx, int dy) => sameGroupPositions.Contains(new Vector2Int(gridPos.X + dx, gridPos.Y + dy));
}
