using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// One pole slot of a cell: a straight pole that looks along its rope, or a corner pole where a chain of ropes
/// turns, with the piece of rope that bends round it. Its looks come from the pole template the first time the slot
/// is used. While a level runs a pole that is reset shrinks away; in the editor it goes at once.
/// </summary>
public sealed class CellPole : Behaviour
{
    public const string TemplatePath = "Board/Pole";

    public int Index;

    /// <summary>Where a rope end is attached.</summary>
    public Transform? ConnectionPoint;

    /// <summary>The rope that uses the pole; -1: free.</summary>
    public int ConnectionId = -1;

    public MeshRenderer? _pole;
    public MeshRenderer? _cornerRenderer;
    public MeshRenderer? _cornerRopeRenderer;
    public bool IsCorner;

    /// <summary>Degrees: 0, 90, 180 or -90. A corner at 0 joins the ropes toward +x and +z.</summary>
    public int CornerRotationId;

    public bool IsActive;
    public PolesController? Controller;

    /// <summary>The part the looks hang under (it shrinks away on a reset).</summary>
    private Transform? _looks;

    /// <summary>Colours the pole, makes it a corner (its rotation remapped for a mirrored level) or a straight pole along <paramref name="direction"/>, and shows it.</summary>
    public void Init(int colorId, Vector3 direction, bool isCorner, int cornerRotationId, MirrorType mirrorType)
    {
        EnsureLooks();
        Tweens.Kill(_looks);
        if (_looks != null) _looks.LocalScale = Vector3.One;
        SetColor(colorId);
        if (isCorner)
        {
            if (mirrorType != MirrorType.None) cornerRotationId = MirrorCorner(mirrorType, cornerRotationId);
            SetAsCorner(cornerRotationId);
        }
        else
        {
            _pole?.GameObject.SetActive(true);
            var flat = new Vector3(direction.X, 0f, direction.Z);
            if (flat.LengthSquared() > 1e-8f) Transform.Rotation = QuaternionExt.LookRotation(flat);
        }
        IsActive = true;
        GameObject.SetActive(true);
    }

    /// <summary>The pole and corner pole in the colour's material, the bend of rope in its fabric.</summary>
    public void SetColor(int colorId)
    {
        EnsureLooks();
        var config = RopeSetting.Config;
        var m = config.ColorMaterials.GetWrapped(colorId);
        if (m != null)
        {
            _pole?.SetSharedMaterial(0, m);
            _cornerRenderer?.SetSharedMaterial(0, m);
        }
        var fabric = config.FabricMaterials.GetWrapped(colorId);
        if (fabric != null) _cornerRopeRenderer?.SetSharedMaterial(0, fabric);
    }

    /// <summary>A corner turned <paramref name="rotation"/> degrees: the corner model and its bend of rope show, the straight pole hides.</summary>
    public void SetAsCorner(int rotation)
    {
        EnsureLooks();
        CornerRotationId = rotation;
        IsCorner = true;
        Transform.Rotation = QuaternionExt.Euler(0f, rotation, 0f);
        _cornerRenderer?.GameObject.SetActive(true);
        _cornerRopeRenderer?.GameObject.SetActive(true);
        _pole?.GameObject.SetActive(false);
    }

    /// <summary>
    /// A corner's rotation once the level is mirrored: top to bottom (1), left to right (2), or both (3). Rotations
    /// other than 0, 90, 180 and -90, and mirror type 0, stay as they are.
    /// </summary>
    public static int MirrorCorner(MirrorType mirrorType, int cornerRotationId)
    {
        int m = (int)mirrorType;
        if (m < 1 || m > 3) return cornerRotationId;
        int row = cornerRotationId switch { 0 => 0, 90 => 1, 180 => 2, -90 => 3, _ => -1 };
        if (row < 0) return cornerRotationId;
        return MirrorTable[row, m - 1];
    }

    private static readonly int[,] MirrorTable =
    {
        { 90, -90, 180 },
        { 0, 180, -90 },
        { -90, 90, 0 },
        { 180, 0, 90 },
    };

    /// <summary>The slot is free again: in a level it shrinks away after 0.1 s (in 0.1 s); in the editor it hides at once.</summary>
    public void Reset()
    {
        IsCorner = false;
        CornerRotationId = 0;
        ConnectionId = -1;
        IsActive = false;
        if (_looks == null || !BoardServices.InLevel || !GameObject.ActiveInHierarchy)
        {
            HideLooks();
            return;
        }
        var looks = _looks;
        Tweens.Kill(looks);
        looks.TweenScale(0f, 0.1f).SetDelay(0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (!this.IsAlive() || IsActive) return;
            HideLooks();
        });
    }

    private void HideLooks()
    {
        _pole?.GameObject.SetActive(false);
        _cornerRenderer?.GameObject.SetActive(false);
        _cornerRopeRenderer?.GameObject.SetActive(false);
        if (_looks != null) _looks.LocalScale = Vector3.One;
        if (!IsActive) GameObject.SetActive(false);
    }

    /// <summary>The bend of rope round the corner goes (its rope was cut); the pole is no corner any more.</summary>
    public void DisableCornerRope()
    {
        _cornerRopeRenderer?.GameObject.SetActive(false);
        IsCorner = false;
    }

    private void EnsureLooks()
    {
        if (_looks != null) return;
        var template = Templates.Get(TemplatePath);
        if (template == null)
        {
            // without the template a pole still holds its rope's end
            _looks = new GameObject("Looks", Transform).Transform;
            ConnectionPoint ??= new GameObject("ConnectionPoint", _looks) { }.Transform;
            ConnectionPoint.LocalPosition = new Vector3(0f, PolesController.ConnectionHeight, 0f);
            return;
        }
        var go = template.Instantiate(Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        _looks = go.Transform;
        var looks = go.GetComponent<PoleLooks>();
        if (looks != null)
        {
            _pole = looks.pole;
            _cornerRenderer = looks.corner;
            _cornerRopeRenderer = looks.cornerRope;
            ConnectionPoint = looks.connectionPoint;
        }
        ConnectionPoint ??= go.Transform;
        _pole?.GameObject.SetActive(false);
        _cornerRenderer?.GameObject.SetActive(false);
        _cornerRopeRenderer?.GameObject.SetActive(false);
    }
}

/// <summary>The parts of the pole template, for the slot that wears it.</summary>
public sealed class PoleLooks : Behaviour
{
    public MeshRenderer? pole;
    public MeshRenderer? corner;
    public MeshRenderer? cornerRope;
    public Transform? connectionPoint;
}
