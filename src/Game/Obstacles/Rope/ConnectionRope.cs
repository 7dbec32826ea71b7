using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// One rope between two poles: the simulated rope on its own object, hanging from the poles' connection points
/// with some slack, the cells it blocks while it stands, and the cut. Cut by scissors (in the middle) or released by
/// a neighbour of its chain (at one end), it pulls itself in and then frees the way for the rest of its chain.
/// </summary>
public sealed class ConnectionRope : Behaviour
{
    public const string DefaultSection = "DefaultRopeSection";

    /// <summary>How far in from each pin the rope's ends start.</summary>
    public const float PinInset = 0.1f;

    public Rope? PhysicsRope;
    public ExtrudedRopeRenderer? tube;

    /// <summary>Detached at set-up: stays where the rope was first put (the cut's effect plays there).</summary>
    public GameObject? colliderObject;

    /// <summary>Where scissors cut (the middle of the rope).</summary>
    public Transform? CutPosition;

    public ParticleSystem? CutParticle;
    public List<CellPole> AttachedCellPoles = [];
    public ConnectionData? _connectionData;
    public List<Cell> BlockedCells = [];

    /// <summary>Cut (by scissors or along its chain): it pulls in and goes; nothing chooses or twitches it again.</summary>
    public bool isCut;

    private Color _fabricColor = Color.White;
    private Vector3 _cutEffectAt;

    public bool IsStanding => !isCut && this.IsAlive();

    private static GameConfig Config => RopeSetting.Config;

    /// <summary>
    /// Builds the rope between the two pins in the colour's fabric: put at their middle with its x axis from start
    /// to end, a blueprint of two control points ("start" and "end", each 0.1 in from its pin), a tube of the default
    /// section, slack of 1.15, both ends attached, under the solver. In a level it keeps its record.
    /// </summary>
    public void Generate(int colorIndex, Transform startPin, Transform endPin, ConnectionData? connectionData)
    {
        if (BoardServices.InLevel) _connectionData = connectionData;
        var a = startPin.Position;
        var b = endPin.Position;
        var d = b - a;
        var flat = new Vector3(d.X, 0f, d.Z);
        Transform.Position = (a + b) * 0.5f;
        if (flat.LengthSquared() > 1e-8f) Transform.Rotation = QuaternionExt.LookRotation(Vector3.Cross(flat, Vector3.UnitY), Vector3.UnitY);

        var rope = PhysicsRope ??= GameObject.GetComponent<Rope>() ?? GameObject.AddComponent<Rope>();
        var localStart = Transform.InverseTransformPoint(a) + Vector3.UnitX * PinInset;
        var localEnd = Transform.InverseTransformPoint(b) - Vector3.UnitX * PinInset;
        var dir = (localEnd - localStart).NormalizedOrZero();
        if (dir == Vector3.Zero) dir = Vector3.UnitX;
        var blueprint = new RopeBlueprint();
        // filter -65535: every category above, category 0 below (ropes meet nothing here: no collision is simulated)
        blueprint.AddControlPoint(localStart, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, -65535, Color.White, "start");
        blueprint.AddControlPoint(localEnd, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, -65535, Color.White, "end");
        blueprint.Generate();

        var fabric = Config.FabricMaterials.GetWrapped(colorIndex);
        tube ??= GameObject.GetComponent<ExtrudedRopeRenderer>() ?? GameObject.AddComponent<ExtrudedRopeRenderer>();
        tube.Rope = rope;
        tube.Section = RopeSection.Load(DefaultSection);
        tube.ThicknessScale = 0.5f;
        tube.SharedMaterial = fabric;
        tube.UvScale = new Vector2(1f, 8f);

        rope.Blueprint = blueprint;
        rope.StretchingScale = RopeColliderObject.RestStretch;
        rope.AddAttachment("start", startPin);
        rope.AddAttachment("end", endPin);

        var solver = RopeSetting.Solver;
        if (solver != null) Transform.SetParent(solver, true);
        _fabricColor = fabric?.Color ?? Color.White;
    }

    /// <summary>
    /// The rope's cut place at the poles' middle, and in a level the cells between the poles blocked (the row for a
    /// rope that runs more along x than z, else the column); outside a level no cell is blocked.
    /// </summary>
    public void CreateBoxColliderBetween(CellPole startCellPole, CellPole endCellPole, int connectionId)
    {
        if (colliderObject != null)
        {
            colliderObject.Transform.SetParent(null, true);
            colliderObject.Transform.LocalScale = Vector3.One;
        }
        var a = startCellPole.Transform.Position;
        var b = endCellPole.Transform.Position;
        bool horizontal = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        if (BoardServices.InLevel && startCellPole.Controller?.Cell is Cell startCell && endCellPole.Controller?.Cell is Cell endCell)
            SetBlockedCells(horizontal, startCell, endCell, connectionId);
        if (CutPosition != null)
        {
            CutPosition.SetParent(null, true);
            var mid = (a + b) * 0.5f;
            CutPosition.Position = new Vector3(mid.X, 0.6f, mid.Z);
            CutPosition.Rotation = QuaternionExt.Euler(horizontal ? new Vector3(-90f, 90f, 0f) : new Vector3(-90f, 0f, 0f));
            CutPosition.LocalScale = new Vector3(1.3f);
            CutPosition.SetParent(Transform, true);
        }
        _cutEffectAt = colliderObject != null ? colliderObject.Transform.Position : Transform.Position;
    }

    /// <summary>Every cell of the row (or column) from the start cell to the end cell is blocked by this rope.</summary>
    public void SetBlockedCells(bool useX, Cell startCell, Cell endCell, int connectionId)
    {
        var board = startCell.owner ?? BoardServices.Board;
        if (board == null) return;
        var s = startCell.gridPos;
        var e = endCell.gridPos;
        int from = useX ? Math.Min(s.X, e.X) : Math.Min(s.Y, e.Y);
        int to = useX ? Math.Max(s.X, e.X) : Math.Max(s.Y, e.Y);
        for (int i = from; i <= to; i++)
        {
            var p = useX ? new Vector2Int(i, s.Y) : new Vector2Int(s.X, i);
            if (!board.cells.TryGetValue(p, out var cell) || cell.PolesController == null) continue;
            BlockedCells.Add(cell);
            cell.PolesController.ActivateCellCollider(connectionId).Rope = PhysicsRope;
        }
        _connectionData?.BlockedCellsToBeDeactivated.AddRange(BlockedCells);
    }

    /// <summary>
    /// Lets go at the start or the end, or (neither) is torn in the middle; the rope pulls itself in over 0.35 s and
    /// then walks its chain: neighbours of its colour are released in turn (sharing <paramref name="cellPolesToDeactivate"/>);
    /// where the walk ends the poles go down and the cells come free. A neighbour of another colour keeps standing.
    /// </summary>
    public void CutAndShrink(List<CellPole> cellPolesToDeactivate, bool cutFromStart, bool cutFromEnd)
    {
        var rope = PhysicsRope;
        isCut = true;
        var controller = RopeNScissorsController.Instance;
        controller?.CutStarted();
        if (rope != null)
        {
            if (cutFromStart && rope.Attachments.Count > 0) rope.Attachments[0].Enabled = false;
            if (cutFromEnd && rope.Attachments.Count > 1) rope.Attachments[1].Enabled = false;
            if (!cutFromStart && !cutFromEnd)
            {
                rope.StretchingScale = 1.3f;
                rope.Tear(rope.ElementCount / 2);
            }
        }
        if (_connectionData != null) controller?.ConnectionDataToBeRemoved.Add(_connectionData);
        rope?.RebuildConstraints();
        Sounds.Play(SoundType.RopeMove);
        if (rope == null)
        {
            WalkChain(cellPolesToDeactivate);
            return;
        }
        Tweens.To(() => rope.StretchingScale, v => { if (rope.IsAlive()) rope.StretchingScale = v; }, 0f, 0.35f)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() => WalkChain(cellPolesToDeactivate));
    }

    private void WalkChain(List<CellPole> poles)
    {
        var controller = RopeNScissorsController.Instance;
        var data = _connectionData;
        try
        {
            if (controller == null || data == null) return;
            if (data.NextRopeConnectionId == -1 && data.PrevRopeConnectionId == -1)
            {
                controller.ResetPoles(poles);
                controller.CheckForBlockedCells();
                return;
            }
            var next = controller.FindUncut(data.NextRopeConnectionId);
            var prev = controller.FindUncut(data.PrevRopeConnectionId);
            bool nextGoes = next != null && next.ColorId == data.ColorId;
            bool prevGoes = prev != null && prev.ColorId == data.ColorId;
            if (nextGoes) Release(next!, poles, controller, fromStart: true);
            if (prevGoes) Release(prev!, poles, controller, fromStart: false);
            if (!nextGoes && !prevGoes)
            {
                controller.ResetPoles(poles);
                controller.CheckForBlockedCells();
            }
        }
        finally
        {
            controller?.CutEnded();
            if (this.IsAlive()) EngineObject.Destroy(GameObject);
        }
    }

    private void Release(ConnectionData neighbour, List<CellPole> poles, RopeNScissorsController controller, bool fromStart)
    {
        foreach (var p in poles)
            if (p.IsCorner)
            {
                p.DisableCornerRope();
                break;
            }
        var rope = neighbour.Rope!;
        poles.AddRange(rope.AttachedCellPoles);
        if (_connectionData != null) controller.ConnectionDataToBeRemoved.Add(_connectionData);
        rope.CutAndShrink(poles, cutFromStart: fromStart, cutFromEnd: !fromStart);
    }

    /// <summary>The fibres of the cut, where the rope was set up, in its colour.</summary>
    public void PlayCutEffect()
    {
        var ps = ObstacleEffects.Ensure(ref CutParticle, Transform, "Cut", Vector3.Zero, ObstacleEffects.Fibres);
        ps.StartColor = _fabricColor;
        ps.Transform.SetParent(null, true);
        ps.Transform.Position = _cutEffectAt;
        ObstacleEffects.Play(ps);
    }

    protected override void OnDestroy()
    {
        // the parts detached at set-up go with the rope
        if (colliderObject.Exists()) EngineObject.Destroy(colliderObject!);
        if (CutParticle.Exists() && CutParticle!.Transform.Parent == null) EngineObject.Destroy(CutParticle.GameObject, 2f);
    }
}
