/*
 * Puts the editor's poles and ropes on the board's cells by implementing the partial methods that
 * the panel's linking, cutting and loading code calls. Slots are looked up through Slot, and where
 * it gives null nothing is shown. BuildRope leaves the generated rope in its record, which is
 * where DestroyRope finds it again.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

// the board's side of the pole panel: the game's pole slots on the editor's cells, and the game's ropes under the editor's solver
public sealed partial class EditorPoleController
{
    /// <summary>The pole slot of a cell of the editor's board, or none.</summary>
    public static CellPole? Slot(Vector2Int gridPos, int poleIndex) => EditorScript.Instance?.CellAt(gridPos)?.PolesController?.Pole(poleIndex);

    /// <summary>
    /// The direction runs from this slot to the partner's; it is zero for a queued pole, which has
    /// no partner yet.
    /// </summary>
    partial void ShowSlot(PoleData pole, PoleData? toward)
    {
        var slot = Slot(pole.GridPos, pole.PoleIndex);
        if (slot == null) return;
        var other = toward == null ? null : Slot(toward.GridPos, toward.PoleIndex);
        var direction = other == null ? Vector3.Zero : other.Transform.Position - slot.Transform.Position;
        slot.Init(pole.ColorId, direction, pole.IsCorner, pole.CornerRotationId, MirrorType.None);
    }

    partial void ResetSlot(Vector2Int gridPos, int poleIndex) => Slot(gridPos, poleIndex)?.Reset();

    partial void CornerSlot(PoleData pole, int rotation) => Slot(pole.GridPos, pole.PoleIndex)?.SetAsCorner(rotation);

    /// <summary>
    /// Both end poles must be set, as CreateConnection and the Fault check in LoadConnections
    /// ensure. After an early return the callers still list the record, only without a Rope.
    /// </summary>
    partial void BuildRope(ConnectionData record)
    {
        var start = Slot(record.StartPoleData!.GridPos, record.StartPoleData.PoleIndex);
        var end = Slot(record.EndPoleData!.GridPos, record.EndPoleData.PoleIndex);
        if (start == null || end == null) return;
        var template = EditorScript.GameConfig.RopeTemplate.Get();
        if (template == null)
        {
            Log.Error($"{LevelLoader.LogTag} No rope template '{EditorScript.GameConfig.RopeTemplate}'; rope {record.ConnectionId} is kept but not drawn.");
            return;
        }
        var startPin = start.ConnectionPoint ?? start.Transform;
        var endPin = end.ConnectionPoint ?? end.Transform;
        var go = template.Instantiate(startPin);
        var rope = go.GetComponent<ConnectionRope>();
        if (rope == null)
        {
            Destroy(go);
            return;
        }
        rope.Generate(record.StartPoleData.ColorId, startPin, endPin, null);
        rope.AttachedCellPoles.Add(start);
        rope.AttachedCellPoles.Add(end);
        // In a chain of ropes 1 and 2 the shared corner slot is assigned 1, then 2.
        start.ConnectionId = end.ConnectionId = record.ConnectionId;
        record.Rope = rope;
        rope.CreateBoxColliderBetween(start, end, record.ConnectionId);
    }

    partial void DestroyRope(ConnectionData record)
    {
        // Rope is null where BuildRope returned early.
        if (record.Rope.Exists()) Destroy(record.Rope!.GameObject);
        record.Rope = null;
    }
}
