using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A box at a cell that brings a queue of settlers forward: the door variant stands at the side its record
/// gives, the tube variant (zero offset) on the cell itself, which no brick may then take.
/// </summary>
public sealed class Elevator : BoardObject
{
    public SkinnedMeshRenderer? meshRenderer;
    public SkinnedMeshRenderer? singleMeshRenderer;
    public List<Settler> _settlers = [];
    public bool _readyToGive;
    public bool _shutterClosed;
    public int _transformCount;
    public List<Transform> createPoint = [];
    public List<Transform> servePoint = [];
    public List<Transform> walkPoint = [];

    /// <summary>Where touching bricks are seen: 0 the door variant's, 1 and 2 the tube's.</summary>
    public List<Collider> interactionColliders = [];
    public TextMesh? numberText;
    public TextMesh? singleNumberText;
    public Transform? singleNumberTransform;
    public GameObject? colliderForPropellerClick;
    public bool stoppedGiving;
    public Cell? placedCell;

    /// <summary>Door variant: the opening faces left or right. No value for a tube.</summary>
    public bool? IsHorizontal;

    public ElevatorConfig? config;

    public bool isTube { get; private set; }

    public void Init(Cell cell, ElevatorConfig record)
    {
        config = record;
        var toCell = record.PositionToCell;
        var look = cell.Transform.TransformPoint(-toCell);
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-10f) Transform.LookAt(look);
        placedCell = cell;
        cell.elevator = this;
        if (toCell.LengthSquared() < 1e-10f)
        {
            isTube = true;
            if (colliderForPropellerClick != null) colliderForPropellerClick.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            meshRenderer?.GameObject.SetActive(false);
            singleMeshRenderer?.GameObject.SetActive(true);
            _transformCount = 1;
            if (interactionColliders.Count > 0) interactionColliders[0].Enabled = false;
        }
        else
            for (int i = 1; i < interactionColliders.Count; i++) interactionColliders[i].Enabled = false;
        cell.isTube = isTube;
        if (numberText != null) numberText.Transform.Rotation = QuaternionExt.Euler(90f, 0f, 0f);
        if (singleNumberTransform != null) singleNumberTransform.Rotation = Quaternion.Identity;
        SetText();
        // it hands nothing over, so the time-up routine need not wait for it
        stoppedGiving = true;
        if (!isTube) IsHorizontal = (toCell - Vector3.UnitX).LengthSquared() < 1e-10f || (toCell + Vector3.UnitX).LengthSquared() < 1e-10f;
    }

    /// <summary>Queued settlers the record asks for.</summary>
    public int QueueLength => config == null ? 0 : config.SettlerConfig?.Count ?? config.SettlerColorsList.Count;

    public void SetText()
    {
        int n = _settlers.Count > 0 ? _settlers.Count : QueueLength;
        var text = n.ToString(CultureInfo.InvariantCulture);
        if (numberText != null) numberText.Text = text;
        if (singleNumberText != null) singleNumberText.Text = text;
    }
}
