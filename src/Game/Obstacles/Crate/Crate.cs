using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A wooden box of one colour with hit points, covering whatever its cell holds. Adjacent crates of the same
/// colour and hit points form a group with one main crate and one label, drawn as one box and broken as a whole.
/// Each crate is built of nine pieces (a filler, four sides, four corners) that fill in toward the crates of its
/// group, so a group reads as a single box.
/// </summary>
public sealed class Crate : Behaviour
{
    public Cell? parentCell;
    public List<Crate> subCrates = [];
    public Vector2Int gridPos;
    public List<Vector2Int> sameGroupPositions = [];

    /// <summary>Piece templates: top or bottom edge, filler, left or right edge, outer and inner corner.</summary>
    public Template? topBotTemplate, midTemplate, sidesTemplate, convexCorner, concaveCorner;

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

    /// <summary>Hammers on their way to this crate: they are counted before they land, so no hit is wasted.</summary>
    public int incomingHammers;

    /// <summary>Breaking (off the board's list, collapsing) or broken.</summary>
    public bool isBreaking;

    private static readonly WaitForSecondsRealtime BreakDelay = new(0.2f);

    /// <summary>Hits still to come once the hammers on their way have landed.</summary>
    public int HitsLeftAfterIncoming => hitPoints - incomingHammers;

    public void Init(int colorIdx, int count, Vector2Int pos, Cell cell)
    {
        hitPoints = count;
        parentCell = cell;
        color = colorIdx;
        gridPos = pos;
        if (hpText != null) hpText.Text = count.ToString(CultureInfo.InvariantCulture);
        Cover(true);
    }

    /// <summary>What the cell holds (a settler, a brick, a plug man) disappears under the crate, or is seen again.</summary>
    private void Cover(bool on)
    {
        var cell = parentCell;
        if (cell == null) return;
        if (cell.settler.Exists())
        {
            cell.settler!.ToggleVisuals(!on);
            cell.settler.hiddenByCrate = on ? this : null;
        }
        if (cell.brick.Exists())
        {
            cell.brick!.hiddenByCrate = on;
            cell.brick.ToggleVisuals(!on);
        }
        if (cell.plugMan.Exists())
        {
            cell.plugMan!.ToggleVisuals(!on);
            cell.plugMan.hiddenByCrate = on ? this : null;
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

    // ---- the mesh ----

    private static readonly Vector3 Up3 = new(0f, 0f, 1f / 3f), Right3 = new(1f / 3f, 0f, 0f);
    private static readonly Vector3 FlipZ = new(1f, 1f, -1f), FlipX = new(-1f, 1f, 1f), FlipXZ = new(-1f, 1f, -1f);

    /// <summary>
    /// Builds the crate's nine pieces: the filler, the sides top, bottom, right, left and the corners top-right,
    /// bottom-right, bottom-left, top-left, each filling toward a neighbour of the group or closing the box there;
    /// then gives them the colour's wood.
    /// </summary>
    public void SetPieces()
    {
        var main = isSubOf ?? this;
        sameGroupPositions.Clear();
        foreach (var c in main.subCrates) sameGroupPositions.Add(c.gridPos);
        sameGroupPositions.Add(main.gridPos);
        topCrate = InGroup(0, 1); topRightCrate = InGroup(1, 1); rightCrate = InGroup(1, 0); botRightCrate = InGroup(1, -1);
        botCrate = InGroup(0, -1); botLeftCrate = InGroup(-1, -1); leftCrate = InGroup(-1, 0); topLeftCrate = InGroup(-1, 1);

        Piece(midTemplate, Vector3.Zero, null);
        // sides: top, bottom, right, left
        if (topCrate) Piece(midTemplate, Up3, null); else Piece(topBotTemplate, Vector3.Zero, FlipZ);
        if (botCrate) Piece(midTemplate, -Up3, null); else Piece(topBotTemplate, Vector3.Zero, null);
        if (rightCrate) Piece(midTemplate, Right3, null); else Piece(sidesTemplate, Vector3.Zero, null);
        if (leftCrate) Piece(midTemplate, -Right3, null); else Piece(sidesTemplate, Vector3.Zero, FlipXZ);
        // corners: top-right, bottom-right, bottom-left, top-left
        Corner(topCrate, rightCrate, topRightCrate, Right3 + Up3, FlipZ, Up3, null, Right3, FlipZ, FlipZ);
        Corner(botCrate, rightCrate, botRightCrate, Right3 - Up3, null, -Up3, null, Right3, null, null);
        Corner(botCrate, leftCrate, botLeftCrate, -Right3 - Up3, FlipX, -Up3, FlipX, -Right3, null, FlipX);
        Corner(topCrate, leftCrate, topLeftCrate, -Right3 + Up3, FlipXZ, Up3, FlipX, -Right3, FlipZ, FlipXZ);

        var m = BoardServices.GameConfig.HammerNCrateMaterials.GetWrapped(color);
        if (m == null) return;
        foreach (var p in pieces) p.SetSharedMaterial(0, m);
    }

    /// <summary>One corner from its vertical side, its horizontal side and the diagonal between them.</summary>
    private void Corner(bool vertical, bool horizontal, bool diagonal, Vector3 fillAt, Vector3? concaveScale,
        Vector3 sideAt, Vector3? sideScale, Vector3 edgeAt, Vector3? edgeScale, Vector3? convexScale)
    {
        if (vertical && horizontal)
        {
            if (diagonal) Piece(midTemplate, fillAt, null);
            else Piece(concaveCorner, Vector3.Zero, concaveScale);
        }
        else if (vertical) Piece(sidesTemplate, sideAt, sideScale);
        else if (horizontal) Piece(topBotTemplate, edgeAt, edgeScale);
        else Piece(convexCorner, Vector3.Zero, convexScale);
    }

    private void Piece(Template? template, Vector3 offset, Vector3? scale)
    {
        if (template == null) return;
        var go = GameObject.Instantiate(template, Transform.Position + offset, Quaternion.Identity, Transform);
        if (scale is Vector3 s) go.Transform.LocalScale = s;
        var r = go.GetComponent<SkinnedMeshRenderer>() ?? go.GetComponentInChildren<SkinnedMeshRenderer>();
        if (r != null) pieces.Add(r);
    }

    private bool InGroup(int dx, int dy) => sameGroupPositions.Contains(new Vector2Int(gridPos.X + dx, gridPos.Y + dy));

    // ---- hits ----

    /// <summary>One strike of a hammer on this (main or single) crate; the last one breaks the group.</summary>
    public void GetHit()
    {
        hitPoints--;
        if (textZone != null)
        {
            textScaleTween.Complete();
            textZone.Transform.LocalScale = Vector3.One;
            textScaleTween = textZone.Transform.TweenPunchScale(new Vector3(0.2f), 0.2f, 1, 1f);
        }
        ObstacleEffects.Play(ObstacleEffects.Ensure(ref hammerHitParticle, Transform, "HammerHit", new Vector3(0f, 0.85f, 0f), ObstacleEffects.Splinters));
        if (hpText != null) hpText.Text = Math.Max(0, hitPoints).ToString(CultureInfo.InvariantCulture);
        if (hitPoints == 0) BreakCrate();
        Sounds.Play(SoundType.CrateHit);
        if (isSubOf == null) Transform.TweenShakePosition(0.2f, new Vector3(0.05f), 30, 90f, true);
    }

    /// <summary>The whole group leaves the board's list at once and collapses, each crate on its own.</summary>
    public void BreakCrate()
    {
        var board = BoardServices.Board;
        foreach (var c in subCrates)
        {
            board?.crates.Remove(c);
            c.BreakAnim(0.5f);
        }
        board?.crates.Remove(this);
        BreakAnim(0.5f);
    }

    /// <summary>0.2 s later (real time) the label goes and the pieces fold flat over <paramref name="duration"/>; then it shows what it hid.</summary>
    public void BreakAnim(float duration)
    {
        isBreaking = true;
        if (isSubOf != null && parentCell != null)
        {
            // a sub-crate breaks on its own: off the main crate, whose object goes before it may
            Transform.SetParent(parentCell.Transform, true);
        }
        if (GameObject.ActiveInHierarchy) StartCoroutine(BreakRoutine(duration));
        else FinishBreak();
    }

    private IEnumerator BreakRoutine(float duration)
    {
        yield return BreakDelay;
        var splinters = ObstacleEffects.Ensure(ref woodBreakParticle, Transform, "WoodBreak", new Vector3(0f, 0.4f, 0f), ObstacleEffects.Splinters);
        var tint = BoardServices.GameConfig.HammerNCrateColors;
        if (tint.Count > 0) splinters.StartColor = tint[((color % tint.Count) + tint.Count) % tint.Count];
        splinters.Transform.SetParent(parentCell?.Transform, true);
        textZone?.SetActive(false);
        if (pieces.Count == 0)
        {
            FinishBreak();
            yield break;
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var t = Tweens.To(() => piece.GetBlendShapeWeight(0), w => { if (piece.IsAlive()) piece.SetBlendShapeWeight(0, w); }, 100f, duration)
                .SetEase(Ease.OutQuad).SetTarget(piece);
            if (i == pieces.Count - 1) t.OnComplete(FinishBreak);
        }
    }

    private void FinishBreak()
    {
        Sounds.Play(SoundType.CrateBreak);
        ObstacleEffects.Play(woodBreakParticle);
        RevealHidden();
        GameObject.SetActive(false);
    }

    /// <summary>What the crate covered is seen again (at the end of the break, or where the magnet pulls a settler out).</summary>
    public void RevealHidden() => Cover(false);
}
