using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>
/// Drags a queue row up or down its panel: the row follows the pointer's height and trades places with a row it
/// comes within <see cref="SwapDistance"/> of; let go, it settles in its slot and the elevator renumbers its queue.
/// </summary>
public sealed class DragController : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler, IEndDragHandler
{
    /// <summary>Window pixels between two rows' middles below which they trade places.</summary>
    public const float SwapDistance = 11f;

    public Transform? currentTransform;
    public Transform? mainContent;

    /// <summary>The row's remembered slot (its world position: window pixels on an overlay canvas).</summary>
    public Vector3 currentPosition;
    public ElevatorSettler? element;
    public int totalChild;

    private bool _held;

    protected override void Awake()
    {
        currentTransform = Transform;
        element = GetComponent<ElevatorSettler>();
    }

    // a press on one of the row's buttons goes to the button; the drag still comes here
    public void OnPointerDown(PointerEventData e) => Down();

    public void OnInitializePotentialDrag(PointerEventData e) => Down();

    private void Down()
    {
        if (currentTransform == null) return;
        _held = true;
        currentPosition = currentTransform.Position;
        mainContent = currentTransform.Parent;
        totalChild = mainContent?.ChildCount ?? 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_held || currentTransform == null || mainContent == null) return;
        var p = currentTransform.Position;
        currentTransform.Position = new Vector3(p.X, e.Position.Y, p.Z);
        int own = currentTransform.GetSiblingIndex();
        for (int i = 0; i < totalChild && i < mainContent.ChildCount; i++)
        {
            if (i == own) continue;
            var other = mainContent.GetChild(i);
            // only rows trade places: the add button stays after the last
            if (other.GetComponent<ElevatorSettler>() == null) continue;
            if (Vector3.Distance(currentTransform.Position, other.Position) >= SwapDistance) continue;
            var taken = other.Position;
            other.Position = new Vector3(taken.X, currentPosition.Y, taken.Z);
            currentTransform.Position = new Vector3(currentTransform.Position.X, taken.Y, currentTransform.Position.Z);
            currentTransform.SetSiblingIndex(i);
            currentPosition = currentTransform.Position;
            break;
        }
    }

    public void OnPointerUp(PointerEventData e) => Up();

    public void OnEndDrag(PointerEventData e) => Up();

    private void Up()
    {
        if (!_held || currentTransform == null) return;
        _held = false;
        currentTransform.Position = currentPosition;
        element?.EditorElevator?.UpdateSettlerList();
    }
}
