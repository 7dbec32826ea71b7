using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A cell's reaction while something passes over it: a brick sinks and tints the tile toward the brick's colour,
/// the clear-line saucer ("Ufo") does the same with its own values. Both drive blend shape 0 and the tile's
/// own material.
/// </summary>
public sealed class CellVisualScaler : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string BrickTag = "Brick";
    public const string UfoTag = "Ufo";

    /// <summary>Colour slots of <c>CellColorToChange</c> beyond the ten colours.</summary>
    public const int HiddenSlot = 11;
    public const int FirstPlugSlot = 12;

    public SkinnedMeshRenderer? cellMesh;
    public Cell? cell;
    public Color InitialColor;
    public Tween cellTween, colorTween;

    /// <summary>The brick object over the cell now.</summary>
    public GameObject? collidedBrick;

    public bool isReduced;
    public Tween ufoCellTween, ufoColorTween;

    // a brick touches with several boxes: its reaction ends when the last of them leaves
    private int _brickContacts;
    private int _ufoContacts;

    private Func<float>? _getWeight;
    private Action<float>? _setWeight;
    private Func<Color>? _getColor;
    private Action<Color>? _setColor;

    protected override void Awake()
    {
        InitialColor = cellMesh?.SharedMaterial?.Color ?? Color.White;
        _getWeight = () => cellMesh.Exists() ? cellMesh!.GetBlendShapeWeight(0) : 0f;
        _setWeight = w => { if (cellMesh.Exists()) cellMesh!.SetBlendShapeWeight(0, w); };
        _getColor = () => cellMesh.Exists() ? cellMesh!.Material.Color : InitialColor;
        _setColor = c => { if (cellMesh.Exists()) cellMesh!.Material.Color = c; };
    }

    private bool IsColorPath => cell != null && cell.isColorPath;

    /// <summary>The row of <c>CellColorToChange</c> for a brick: hidden, plug, or its current colour.</summary>
    public static int ColorSlotFor(Brick brick, int plugMaterialCount)
    {
        if (brick.isHidden) return HiddenSlot;
        if (brick.hasPlugOutlet)
        {
            int n = Math.Max(1, plugMaterialCount);
            int c = brick.plugOutlet!.color % n;
            return FirstPlugSlot + (c < 0 ? c + n : c);
        }
        int current = brick.CurrentBrickColorIndex;
        return current < 0 ? 0 : current % 10;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BrickTag))
        {
            _brickContacts++;
            OnBrickEnter(other.GameObject);
        }
        else if (other.CompareTag(UfoTag))
        {
            if (_ufoContacts++ == 0) OnUfoEnter();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(BrickTag))
        {
            _brickContacts = Math.Max(0, _brickContacts - 1);
            if (_brickContacts == 0) OnBrickExit();
        }
        else if (other.CompareTag(UfoTag))
        {
            _ufoContacts = Math.Max(0, _ufoContacts - 1);
            if (_ufoContacts == 0) OnUfoExit();
        }
    }

    /// <summary>A collider tagged "Brick" came over the cell.</summary>
    public void OnBrickEnter(GameObject brickObject)
    {
        var config = BoardServices.GameConfig;
        collidedBrick = brickObject;
        var brick = brickObject.GetComponentInParent<Brick>(true);
        int slot = brick != null ? ColorSlotFor(brick, config.PlugMaterials.Count) : 0;
        isReduced = true;
        cellTween.Kill();
        colorTween.Kill();
        cellTween = Tweens.To(_getWeight!, _setWeight!, config.cellScale, config.cellScaleDownDuration);
        // a table without the slot leaves the colour alone
        if (!IsColorPath && slot < config.CellColorToChange.Count)
            colorTween = Tweens.To(_getColor!, _setColor!, config.CellColorToChange[slot], config.cellColorChangeSpeed);
    }

    /// <summary>The clear-line saucer came over the cell.</summary>
    public void OnUfoEnter()
    {
        var config = BoardServices.GameConfig;
        ufoCellTween.Kill();
        ufoColorTween.Kill();
        ufoCellTween = Tweens.To(_getWeight!, _setWeight!, config.ufoCellScale, config.ufoCellScaleDownDuration);
        if (!IsColorPath) ufoColorTween = Tweens.To(_getColor!, _setColor!, config.ufoCellColor, config.ufoCellColorChangeSpeed);
    }

    public void OnBrickExit()
    {
        collidedBrick = null;
        NormalizeSizeOfCell();
    }

    public void OnUfoExit()
    {
        var config = BoardServices.GameConfig;
        ufoCellTween.Kill();
        ufoColorTween.Kill();
        ufoCellTween = Tweens.To(_getWeight!, _setWeight!, 0f, config.ufoCellScaleUpDuration);
        if (!IsColorPath) ufoColorTween = Tweens.To(_getColor!, _setColor!, InitialColor, config.ufoCellColorNormalSpeed);
    }

    /// <summary>Back to full size and the tile's first colour (also used when dynamite clears cells).</summary>
    public void NormalizeSizeOfCell()
    {
        var config = BoardServices.GameConfig;
        isReduced = false;
        cellTween.Kill();
        colorTween.Kill();
        cellTween = Tweens.To(_getWeight!, _setWeight!, 0f, config.cellScaleUpDuration);
        if (!IsColorPath) colorTween = Tweens.To(_getColor!, _setColor!, InitialColor, config.cellColorNormalSpeed);
    }

    protected override void Update()
    {
        // a brick destroyed while over the cell never says it left
        if (isReduced && !collidedBrick.IsAlive())
        {
            _brickContacts = 0;
            NormalizeSizeOfCell();
        }
    }
}
