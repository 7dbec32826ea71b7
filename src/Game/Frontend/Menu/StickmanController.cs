using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The main menu's crowd: ten figures made a frame after it starts, in the colour of the level about to be played,
/// wandering between shared waypoints on the navigation mesh. When play is pressed they walk into the first hole one
/// after another, 0.1 s apart.
/// </summary>
public sealed class StickmanController : Behaviour
{
    public const int CrowdSize = 10;

    /// <summary>Where the figures are made.</summary>
    public Transform? _navmeshPlane;

    public Template? _stickmanTemplate;
    public readonly List<Stickman> _stickmans = [];
    public List<Transform> stickmanWaypoints = [];

    /// <summary>The waypoints the figures share: each takes the front one and gives its last one back.</summary>
    public readonly Queue<Transform> WaypointStack = new();

    /// <summary>The type of the level about to be played.</summary>
    public LevelType LevelDifficultyType;

    /// <summary>The point waving figures turn to.</summary>
    public Transform? ScreenDirection;

    private static readonly WaitForSeconds Stagger = new(0.1f);

    protected override void Start() => StartCoroutine(CreateCrowd());

    private IEnumerator CreateCrowd()
    {
        LevelDifficultyType = Level.GameFlowConfig?.GetHoleLevelType(0) ?? LevelType.Normal;
        foreach (var point in stickmanWaypoints)
            if (point != null) WaypointStack.Enqueue(point);
        yield return null;
        var template = _stickmanTemplate;
        if (template == null)
        {
            Log.Error("[Crowd] No figure template; the menu has no crowd.");
            yield break;
        }
        var at = _navmeshPlane != null ? _navmeshPlane.Position : Transform.Position;
        for (int i = 0; i < CrowdSize; i++)
        {
            var go = GameObject.Instantiate(template, at, Quaternion.Identity, Transform);
            var figure = go.GetComponent<Stickman>();
            if (figure == null)
            {
                Log.Error("[Crowd] The figure template holds no Stickman.");
                Destroy(go);
                yield break;
            }
            figure.Controller = this;
            _stickmans.Add(figure);
        }
    }

    /// <summary>Sends every figure into the hole; the callback is not called.</summary>
    public void MoveToHole(Transform holeTransform, Action? callback) => StartCoroutine(MoveToHoleCR(holeTransform, callback));

    public IEnumerator MoveToHoleCR(Transform holeTransform, Action? callback)
    {
        foreach (var figure in _stickmans.ToArray())
        {
            if (!figure.IsAlive() || holeTransform == null) continue;
            figure.Play(Stickman.IdleState);
            figure.DisableAgent();
            var to = holeTransform.Position - figure.Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) figure.Transform.Rotation = QuaternionExt.LookRotation(Vector3.Normalize(to));
            yield return Stagger;
            if (!figure.IsAlive()) continue;
            figure.Play(Stickman.WalkState);
            // across the ground only, so that the dive's fall is not pulled back up
            var target = holeTransform.Position;
            figure.Transform.TweenMoveX(target.X, 1f);
            figure.Transform.TweenMoveZ(target.Z, 1f);
        }
    }
}

/// <summary>
/// One figure of the crowd: it walks from waypoint to waypoint, stops for a random idle (standing, waving at the
/// player, waving with both arms, or a fright), and dives into the hole once it stands in its trigger after play.
/// </summary>
public sealed class Stickman : Behaviour, ITriggerStayHandler
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string WaveState = "Wave";
    public const string DoubleWaveState = "DoubleWave";
    public const string FearState = "Fear_Action";
    public const string DiveState = "Dive";
    public const string DiveBombState = "DiveBomb";
    public const float WalkSpeed = 2f;

    public NavMeshAgent? agent;
    public Animator? animator;
    public MeshRenderer? _renderer;
    public SpriteRenderer? shadow;
    public StickmanController? Controller;
    public Transform? currentTarget;
    public bool _isMoving = true;
    public bool isJumped;
    public Coroutine? moveRoutine;

    private static readonly WaitForSeconds EmptyQueueWait = new(1f);
    private static readonly WaitForSeconds ShortIdle = new(1f);
    private static readonly WaitForSeconds LongIdle = new(2f);
    private int _jumpLayer = -1;

    protected override void Start()
    {
        _jumpLayer = Layers.NameToLayer(GameLayers.JumpTrigger);
        SetColorByDifficulty();
        StartMovementLoop();
    }

    public void SetColorByDifficulty() => SetColor(Controller?.LevelDifficultyType switch
    {
        LevelType.Booster or LevelType.Feature => 0,
        LevelType.Hard => 6,
        LevelType.VeryHard => 2,
        _ => 1,
    });

    /// <summary>The clothes take the colour material of <paramref name="colorId"/>.</summary>
    public void SetColor(int colorId)
    {
        var materials = Level.GameConfig.ColorMaterials;
        var material = colorId >= 0 && colorId < materials.Count ? materials[colorId].Get() : null;
        if (_renderer == null || material == null) return;
        var slots = _renderer.SharedMaterials;
        if (slots.Length == 0) return;
        var copy = slots.ToArray();
        copy[0] = material;
        _renderer.SharedMaterials = copy;
    }

    /// <summary>The colour the clothes wear now (tests and tools).</summary>
    public Material? Clothes => _renderer?.SharedMaterials is { Length: > 0 } m ? m[0] : null;

    public void StartMovementLoop()
    {
        if (moveRoutine != null) StopCoroutine(moveRoutine);
        _isMoving = true;
        if (agent != null && !agent.Enabled) agent.Enabled = true;
        moveRoutine = StartCoroutine(MovementLoop());
    }

    private IEnumerator MovementLoop()
    {
        while (_isMoving && agent != null && agent.Enabled)
        {
            var queue = Controller?.WaypointStack;
            if (currentTarget != null) queue?.Enqueue(currentTarget);
            currentTarget = null;
            if (queue == null || queue.Count == 0)
            {
                yield return EmptyQueueWait;
                continue;
            }
            currentTarget = queue.Dequeue();
            if (currentTarget != null) SetAgentDestination(currentTarget.Position);
            while (!ReachedDestination()) yield return null;
            if (agent != null) agent.Speed = 0f;
            switch (GameRandom.Range(0, 4))
            {
                case 0:
                    Play(IdleState);
                    yield return ShortIdle;
                    break;
                case 1:
                    LookAtScreen();
                    Play(WaveState);
                    yield return LongIdle;
                    break;
                case 2:
                    LookAtScreen();
                    Play(DoubleWaveState);
                    yield return LongIdle;
                    break;
                default:
                    Play(FearState);
                    yield return LongIdle;
                    break;
            }
        }
    }

    public void SetAgentDestination(Vector3 point)
    {
        if (agent == null) return;
        agent.Speed = WalkSpeed;
        agent.SetDestination(point);
        Play(WalkState);
    }

    /// <summary>Arrived: no path pending, within the stopping distance, and standing (or without a path).</summary>
    public bool ReachedDestination() =>
        agent != null && agent.Enabled && !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance
        && (!agent.HasPath || agent.Velocity.LengthSquared() < 0.01f);

    public void LookAtScreen()
    {
        var target = Controller?.ScreenDirection;
        if (target == null) return;
        var d = target.Position - Transform.Position;
        if (d.LengthSquared() < 1e-10f) return;
        d = Vector3.Normalize(d);
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return;
        Transform.LocalRotation = QuaternionExt.LookRotation(d);
    }

    public void DisableAgent()
    {
        _isMoving = false;
        if (agent != null && agent.Enabled) agent.Enabled = false;
        if (moveRoutine != null) StopCoroutine(moveRoutine);
        moveRoutine = null;
    }

    public void Play(string state) => animator?.Play(state, 0, 0f);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space) && Level.GameConfig.OnDevelopmentMode && !EventSystem.IsTyping)
        {
            if (_isMoving) DisableAgent();
            else StartMovementLoop();
        }
        if (_isMoving) CheckAndRecoverFromNavMeshLoss();
    }

    /// <summary>Off the walkable area but near it: put back on its nearest point.</summary>
    public void CheckAndRecoverFromNavMeshLoss()
    {
        if (agent == null || !agent.Enabled) return;
        var at = Transform.Position;
        if (IsOnNavMesh(at, 1f)) return;
        if (NavMesh.SamplePosition(at, out var hit, 10f)) agent.Warp(hit.Position);
    }

    public static bool IsOnNavMesh(Vector3 point, float maxDistance) => NavMesh.SamplePosition(point, out _, maxDistance, NavMesh.AllAreas);

    public void OnTriggerStay(Collider other)
    {
        if (isJumped || _isMoving || other == null || other.GameObject.Layer != _jumpLayer) return;
        PlayJumpAnimation();
        isJumped = true;
    }

    public void PlayJumpAnimation()
    {
        Play(GameRandom.Value < 0.5f ? DiveState : DiveBombState);
        var s = shadow;
        if (s != null) Tweens.To(() => s.Color.A, a => s.Color = s.Color.WithAlpha(a), 0f, 0.2f).SetTarget(s);
        var go = GameObject;
        Transform.TweenMoveY(Transform.Position.Y - 3f, 1f).SetDelay(0.5f)
            .OnComplete(() => { if (go.IsAlive()) go.SetActive(false); });
    }
}
