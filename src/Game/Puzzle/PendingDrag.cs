// TEMPORARY: stand-ins for what the dragging work brings; removed when it is merged.
using Skelvane.Engine;
namespace Skelvane.Game.Puzzle;

public sealed partial class Settler
{
    public bool IsFrozen => false;
    /// <summary>
    /// May be null: the collect animations then skip their clip or trigger but still move the
    /// settler.
    /// </summary>
    public Animator? animator;
    public void OnOtherSettlerCollected() { }
    public void ResetBomb() { }
    public void GiveBonusTime() { }
    /// <summary>
    /// SendHeldObjects calls this, SendScissors and SendHammer for every settler, whatever it
    /// carries, so each must accept having nothing to send.
    /// </summary>
    public void SendKey() { }
    public void SendScissors() { }
    public void SendHammer() { }
    public void DefuseTickingBomb() { }
    public void ShowCollectedFace() { }
}

public sealed class InputManager : Behaviour
{
    /// <summary>
    /// Searches on every access and caches nothing; null when none is found.
    /// </summary>
    public static InputManager? Current => GameObject.FindFirstObjectByType<InputManager>();
    public static int CellMask => Layers.MaskOf(GameLayers.NameToLayer(GameLayers.Cell));
    public bool draggingStarted;
    public int cellLayer = -1;
    public Brick? selectedBrick;
    public bool removeBrick;
    /// <summary>
    /// Only flags the request, and only for the selected brick; selectedBrick itself stays set.
    /// </summary>
    public void RemoveBrickFromHand(Brick b) { if (selectedBrick == b) removeBrick = true; }
}

public sealed partial class Board
{
    public void SetLayers(int c, int p, int o, int u) { }
    public void SetColorPathHeights(int k) { }
}

public static class PendingPair
{
    public static void RemoveConnectedMeshes(this BrickParent p, Brick b) { }
}
