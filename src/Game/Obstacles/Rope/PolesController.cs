using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The rope poles of a cell: seventeen pole slots in five rows (three, three, five, three, three, the middle row
/// and column crossing at slot 8), and the solid rope collider a standing rope raises over the cell. Slots and
/// collider are made the first time they are asked for, so the many cells no rope touches carry nothing.
/// </summary>
public sealed class PolesController : Behaviour
{
    public const int SlotCount = 17;

    /// <summary>Height of a rope's end on its pole.</summary>
    public const float ConnectionHeight = 0.74f;

    /// <summary>Distance between neighbouring slots of a row.</summary>
    public const float SlotSpacing = 0.2f;

    /// <summary>Each slot's column and row (row 0 at the cell's far side, +z).</summary>
    private static readonly (int col, int row)[] Slots =
    [
        (0, 0), (2, 0), (4, 0),
        (1, 1), (2, 1), (3, 1),
        (0, 2), (1, 2), (2, 2), (3, 2), (4, 2),
        (1, 3), (2, 3), (3, 3),
        (0, 4), (2, 4), (4, 4),
    ];

    public Cell? Cell;

    /// <summary>The level editor's cell this controller belongs to, in the editor.</summary>
    public Component? editorCell;

    private List<CellPole>? _poles;

    /// <summary>The cell's rope collider, inactive until a rope blocks the cell.</summary>
    public RopeColliderObject? colliderObject;

    /// <summary>Ids of the ropes that block the cell.</summary>
    public List<int> ConnectionList = [];

    /// <summary>Where a slot stands in its cell (cell space, on the floor).</summary>
    public static Vector3 SlotPosition(int index)
    {
        var (col, row) = Slots[index];
        return new Vector3((col - 2) * SlotSpacing, 0f, (2 - row) * SlotSpacing);
    }

    public static bool IsSlot(int index) => index >= 0 && index < SlotCount;

    /// <summary>The cell's pole slots, indexed by pole index.</summary>
    public List<CellPole> poles => _poles ??= MakeSlots();

    /// <summary>The slot of a pole index, or none for an index that names no slot.</summary>
    public CellPole? Pole(int index) => IsSlot(index) ? poles[index] : null;

    private List<CellPole> MakeSlots()
    {
        var list = new List<CellPole>(SlotCount);
        for (int i = 0; i < SlotCount; i++)
        {
            var go = new GameObject("Pole " + i, Transform, active: false);
            go.Transform.LocalPosition = SlotPosition(i);
            var pole = go.AddComponent<CellPole>();
            pole.Index = i;
            pole.Controller = this;
            list.Add(pole);
        }
        return list;
    }

    /// <summary>A rope blocks the cell: the collider rises (made on first use) and the rope's id is counted.</summary>
    public RopeColliderObject ActivateCellCollider(int connectionId)
    {
        var c = colliderObject ??= RopeColliderObject.Create(this);
        c.StopLowering();
        c.GameObject.SetActive(true);
        if (!ConnectionList.Contains(connectionId)) ConnectionList.Add(connectionId);
        return c;
    }

    /// <summary>A rope no longer blocks the cell; once none does, the collider sinks away (0.1 s, then 0.2 s) and goes.</summary>
    public void DeactivateCellColliders(int connectionId)
    {
        ConnectionList.Remove(connectionId);
        if (ConnectionList.Count > 0 || colliderObject == null) return;
        colliderObject.Lower();
    }

    /// <summary>The collider stands (raised, not sinking).</summary>
    public bool IsBlocked => colliderObject != null && colliderObject.GameObject.ActiveSelf && !colliderObject.IsLowering;
}
