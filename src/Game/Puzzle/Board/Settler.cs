using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A small person of one colour on a board cell or in an elevator's queue; bricks of its colour take it in.
/// This is its board set-up: colour, cell, look and the key it may carry; what else its record gives it is kept
/// in the fields below for the parts that use it.
/// </summary>
public sealed partial class Settler : BoardObject
{
    public const string SettlerTag = "Settler";

    /// <summary>0 to 9, 10 to 19 the star variant.</summary>
    public int colorIndex;

    public bool isCollectable = true;
    public bool isAnimating;
    public bool boosterPulled;
    public Crate? hiddenByCrate;
    public bool firstInElevator;
    public bool waving;
    public Cell? placedCell;

    /// <summary>The contact collider, on a colour layer; the body collider.</summary>
    public BoxCollider? boxCollider;
    public CapsuleCollider? capsuleCollider;
    public SkinnedMeshRenderer? mesh;
    public MeshRenderer? faceMesh;
    public MeshRenderer? starHat;
    public Transform? boneParent;
    public Key? Key;
    public Elevator? elevator;

    // carried things from the record (-1 or 0: none)
    public int bombTimer;
    public int hammerColorIndex = -1;
    public int scissorsColorIndex = -1;
    public int iceCount = -1;
    public int bonusTime = -1;

    public bool IsElevator => elevator.Exists();

    public void Init(int colorId, int timer, Elevator? ownerElevator, LockNKeyConfig? lockNKeyConfig, int hammerID, Cell? cell,
        int scissorsColorId, int ice, int bonus)
    {
        placedCell = cell;
        if (cell != null) cell.PlacedSettler = this;
        elevator = ownerElevator;
        colorIndex = colorId;
        isCollectable = true;
        if (boxCollider != null) boxCollider.GameObject.Layer = GameLayers.NameToLayer(GameLayers.OtherColors);
        if (ownerElevator != null)
        {
            if (boxCollider != null) boxCollider.Enabled = false;
            if (capsuleCollider != null) capsuleCollider.Enabled = false;
        }
        SetMaterial();
        if (faceMesh != null) faceMesh.Enabled = false;
        Key?.SetConfig(lockNKeyConfig, null, this, 0, false);
        bombTimer = timer;
        hammerColorIndex = hammerID;
        scissorsColorIndex = scissorsColorId;
        iceCount = ice;
        bonusTime = bonus;
    }

    /// <summary>Set-up that needs the whole board.</summary>
    public void InitFeatures() => Key?.Init();

    /// <summary>Clothes in the colour; a star colour also shows the star hat.</summary>
    public void SetMaterial()
    {
        if (colorIndex < 0) return;
        var m = BoardServices.GameConfig.ColorMaterials.GetWrapped(colorIndex % 10);
        if (colorIndex > 9 && starHat != null)
        {
            starHat.GameObject.SetActive(true);
            if (m != null) starHat.SetSharedMaterial(0, m);
        }
        if (mesh != null && m != null) mesh.SetSharedMaterial(0, m);
    }
}
