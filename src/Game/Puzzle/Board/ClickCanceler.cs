using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>Takes a press on its object so that nothing behind it gets the press.</summary>
public sealed class ClickCanceler : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e)
    {
    }
}
