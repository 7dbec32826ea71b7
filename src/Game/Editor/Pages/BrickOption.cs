/*
 * Toggles held on the shared EditorScript decide what a click does, while the turn, the mirror and
 * the start of a link drag are kept here. Each frame Update takes the shortcut keys, redraws the
 * preview and then handles the mouse. A left press first offers the brick it hits to BrickOptions,
 * then tries the barrier blocks, and may end in Place. A press can also just remember a brick,
 * which Release then links to the one under the pointer.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The brick page: places bricks (and inner bricks, and rocks) of the chosen shape, colour, turn and mirror on
/// cells, with a preview under the pointer; sets their options (axis lock, link, ice, star, hidden, dynamite),
/// their barrier sides, and deletes them.
/// </summary>
public sealed class BrickOption : PagingOption
{
    public InputField? IceCount, HiddenCount, DynamiteCount;
    public Transform? SilhouettesParent;
    /// <summary>
    /// Start of a link drag: set by a left press on a brick while the link toggle is on, and
    /// cleared by the next release whether or not a link came of it.
    /// </summary>
    public EditorBrick? CurrentSelectedConnectedBrick;
    /// <summary>
    /// Quarter turns, kept within 0 to 3 by the modulo in Keys; Place copies the number into the
    /// new brick's config.
    /// </summary>
    public int rotationAmount;
    public bool isMirrored;

    public override EditorMode EditorMode => EditorMode.AddBrick;

    protected override void Start()
    {
        e = EditorScript.Instance;
        if (e == null) return;
        ShowWhileOn(e.IceToggle, IceCount);
        ShowWhileOn(e.HiddenBrickToggle, HiddenCount);
        ShowWhileOn(e.DynamiteToggle, DynamiteCount);
        e.BlockToggle?.OnValueChanged.AddListener(_ =>
        {
            foreach (var b in e.Bricks)
                if (b.IsAlive()) b.shapeGridsParent?.ToggleBlocks();
        });
        IceCount?.SetTextWithoutNotify("1");
        HiddenCount?.SetTextWithoutNotify("1");
        if (e.AddBrickToggle != null) e.AddBrickToggle.IsOn = true;
    }

    private static void ShowWhileOn(Toggle? toggle, InputField? field)
    {
        if (toggle == null || field == null) return;
        // The listener hears only later changes, so the field's visibility has to be set once from
        // the toggle's present state.
        field.GameObject.SetActive(toggle.IsOn);
        toggle.OnValueChanged.AddListener(on => field.GameObject.SetActive(on));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (e?.AddBrickToggle != null) e.AddBrickToggle.IsOn = true;
    }

    protected override void OnDisable() => HideSilhouettes();

    private void HideSilhouettes()
    {
        foreach (var s in e?.BrickSilhouettes ?? []) if (s.Exists()) s.SetActive(false);
    }

    protected override void Update()
    {
        if (e == null) return;
        if (!EditorScript.IsTyping) Keys(e);
        // Runs after the keys, so a shape picked with the wheel is previewed in the same frame.
        Preview(e);
        if (Input.GetMouseButtonDown(0)) LeftClick(e);
        if (Input.GetMouseButtonUp(0)) Release(e);
        if (Input.GetMouseButtonDown(1)) RightClick(e);
    }

    private void Keys(EditorScript e)
    {
        if (Input.GetKeyDown(KeyCode.I)) On(e.IceToggle);
        if (Input.GetKeyDown(KeyCode.X)) On(e.AxisLockToggle);
        if (Input.GetKeyDown(KeyCode.M))
        {
            isMirrored = !isMirrored;
            if (SilhouettesParent != null)
            {
                var s = SilhouettesParent.LocalScale;
                // Only the parent's x scale changes sign, so the mirror applies to whichever
                // silhouette is shown and survives a change of shape.
                SilhouettesParent.LocalScale = new Vector3(isMirrored ? -1f : 1f, s.Y, s.Z);
            }
        }
        if (Input.GetKeyDown(KeyCode.C)) On(e.ConnectedToggle);
        if (Input.GetKeyDown(KeyCode.R))
        {
            // Wraps after three: from 3 the next press gives (3 + 1) % 4 = 0, and the target angle
            // goes from 270 back to 0.
            rotationAmount = (rotationAmount + 1) % 4;
            SilhouettesParent?.TweenLocalRotate(new Vector3(0f, 90f * rotationAmount, 0f), 0.1f);
        }
        if (Input.GetKeyDown(KeyCode.Z)) Flip(e.BlockToggle);
        if (Input.GetKeyDown(KeyCode.D)) Flip(e.RockToggle);
        if (Input.GetKeyDown(KeyCode.S)) Flip(e.StarBrickToggle);
        if (e.BrickType != null && !EventSystem.IsPointerOverUI)
        {
            float wheel = Input.MouseScrollDelta.Y;
            if (wheel < 0f) e.BrickType.Value += 1;
            else if (wheel > 0f) e.BrickType.Value -= 1;
        }
    }

    internal static void On(Toggle? t)
    {
        // Sets instead of flipping, so pressing the same key again leaves the toggle on; Flip is
        // for the keys that switch both ways.
        if (t != null) t.IsOn = true;
    }

    internal static void Flip(Toggle? t)
    {
        if (t != null) t.IsOn = !t.IsOn;
    }

    private void Preview(EditorScript e)
    {
        // Hiding comes first, so each early return below leaves no silhouette on the board.
        HideSilhouettes();
        if (!(e.AddBrickToggle?.IsOn ?? false) || e.BrickType == null) return;
        if (!e.TryGetRaycast<EditorCell>(out var cell, FindIn.None) || cell!.occupied || cell.IsObstacle) return;
        int shape = e.BrickType.Value;
        // The dropdown's value indexes the silhouettes directly, so a value outside the array
        // shows nothing instead of throwing.
        if (shape < 0 || shape >= e.BrickSilhouettes.Length) return;
        var silhouette = e.BrickSilhouettes[shape];
        silhouette.Transform.Position = cell.Transform.Position;
        silhouette.SetActive(true);
    }

    private void LeftClick(EditorScript e)
    {
        // A false result comes only from a bad count and ends the whole click, so nothing is
        // placed either. Otherwise the click goes on to the two checks below, even when an option
        // has just acted.
        if (e.TryGetRaycast<EditorBrick>(out var hit, FindIn.Parent, e.brickMask) && !BrickOptions(e, hit!)) return;
        if ((e.BlockToggle?.IsOn ?? false) && e.TryGetRaycast<Block>(out var block, FindIn.Parent, e.blockMask)) block!.ToggleBlock();
        if ((e.AddBrickToggle?.IsOn ?? false) || (e.RockToggle?.IsOn ?? false)) Place(e);
    }

    /// <summary>The first option toggle that is on acts on the clicked brick; false when a count field did not hold a whole number (the click is abandoned).</summary>
    private bool BrickOptions(EditorScript e, EditorBrick hit)
    {
        // the options belong to the outer brick; only the star is the inner brick's own
        var brick = hit.ConnectedBaseBrick ?? hit;
        // With several toggles on, only the first in this order acts: axis lock, link, ice, star,
        // hidden, dynamite.
        if (e.AxisLockToggle?.IsOn ?? false) brick.LockAxis();
        else if (e.ConnectedToggle?.IsOn ?? false) CurrentSelectedConnectedBrick = brick;
        else if (e.IceToggle?.IsOn ?? false)
        {
            if (!ReadCount(IceCount, "ice count", out int n)) return false;
            brick.SetIceCount(n);
        }
        else if (e.StarBrickToggle?.IsOn ?? false) hit.ToggleStar();
        else if (e.HiddenBrickToggle?.IsOn ?? false)
        {
            if (!ReadCount(HiddenCount, "hidden count", out int n)) return false;
            brick.SetHiddenCount(n);
        }
        else if (e.DynamiteToggle?.IsOn ?? false)
        {
            if (!ReadCount(DynamiteCount, "dynamite count", out int n)) return false;
            brick.SetDynamiteCount(n);
        }
        // Also reached when no option toggle is on.
        return true;
    }

    /// <summary>A count field's whole number; otherwise an error line and false.</summary>
    internal static bool ReadCount(InputField? field, string what, out int n)
    {
        // A missing field reads as empty text, which fails to parse. Surrounding spaces and a
        // leading sign are accepted, so " 3 " gives 3, while "1.5" is refused.
        var text = field?.Text ?? "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return true;
        Log.Error($"[Editor] The {what} \"{text}\" is not a whole number; the click does nothing.");
        return false;
    }

    private void Place(EditorScript e)
    {
        // Holes are refused, but an occupied cell is let through to PlaceBrick, because a click on
        // a brick is how its inner brick is placed.
        if (!e.TryGetRaycast<EditorCell>(out var cell, FindIn.None, e.cellMask) || cell!.IsObstacle) return;
        e.PlaceBrick(cell, new SeatConfig
        {
            ColorIndex = e.CurrentColorIndex,
            SeatID = e.BrickType?.Value ?? 0,
            IsRock = e.RockToggle?.IsOn ?? false,
            Rotation = rotationAmount,
            IsMirrored = isMirrored,
        });
    }

    private void Release(EditorScript e)
    {
        var start = CurrentSelectedConnectedBrick;
        // Cleared before any return, so an abandoned drag can't link its brick on a later release.
        CurrentSelectedConnectedBrick = null;
        if (!(e.ConnectedToggle?.IsOn ?? false) || start == null || !start.IsAlive()) return;
        if (!e.TryGetRaycast<EditorBrick>(out var hit, FindIn.Parent, e.brickMask)) return;
        var end = hit!.ConnectedBaseBrick ?? hit;
        // One more than the highest id among the live bricks, and at least 1: ids 0, 2 and 5 give
        // 6, and a board without links gives 1.
        int id = 1;
        foreach (var b in e.Bricks)
            if (b.IsAlive()) id = Math.Max(id, b.ConnectedBrickId + 1);
        end.SetConnected(id);
        start.SetConnected(id);
    }

    private static void RightClick(EditorScript e)
    {
        if (!e.TryGetRaycast<EditorBrick>(out var brick, FindIn.Parent, e.brickMask)) return;
        // An inner brick goes alone: its cell stays occupied, because the outer brick is still
        // there.
        if (brick!.IsInner)
        {
            Destroy(brick.GameObject);
            return;
        }
        var cell = e.CellAt(brick.gridPos);
        if (cell != null) cell.occupied = false;
        // The partner is found by the shared id and unlinked, so it doesn't keep an id that no
        // other brick carries.
        if (brick.ConnectedBrickId > 0)
            e.Bricks.Find(b => b != brick && b.IsAlive() && b.ConnectedBrickId == brick.ConnectedBrickId)?.ResetConnected();
        e.Bricks.Remove(brick);
        Destroy(brick.GameObject);
    }
}
