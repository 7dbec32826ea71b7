using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The first level's hand: it drags a ghost of the level's brick onto a settler of the brick's colour, again
/// and again, until that settler has been taken. Hidden while the player drags, while a popup or booster holds
/// the timers and once the level ends; never shown again after the first won level.
/// </summary>
public sealed class FTUE : Behaviour
{
    public const string FtueDoneKey = "FtueDone";
    public const string ClickParameter = "Click";

    private static readonly SceneStatic<FTUE?> InstanceSlot = new("FTUE.Instance");

    public static FTUE? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The first level was won once (preference "FtueDone"); the result screen sets it.</summary>
    public static bool FtueDone
    {
        get => Prefs.GetInt(FtueDoneKey, 0) == 1;
        set
        {
            Prefs.SetInt(FtueDoneKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    // ---- scene references ----
    public GameObject? silhouette;
    public Canvas? Canvas;
    public RectTransform? Hand;
    public Animator? handAnimator;

    public Brick? brick;
    public Settler? settler;
    public Sequence HandSequence;

    /// <summary>The tutorial has run its course in this level (or never started).</summary>
    public bool IsFinished { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        StopHand();
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var view = UIManager.Instance.IsAlive() ? UIManager.LoadedScene : SceneTransition.LoadingScene;
        if (FtueDone || Level.selectedIndex != 1 || view != SceneToLoad.Game)
        {
            SetCanvas(false);
            IsFinished = true;
            yield break;
        }
        SetCanvas(false);
        // the level builds its board when the scene starts; look once it has
        yield return null;
        brick = GameObject.FindFirstObjectByType<Brick>();
        settler = brick != null ? FirstSettlerOfColor(brick.colorIndex) : null;
        if (Hand == null || brick == null || settler == null)
        {
            IsFinished = true;
            yield break;
        }
        BuildGhost(brick);
        BuildHandSequence();
        while (settler.isCollectable) yield return null;
        SetCanvas(false);
        StopHand();
        IsFinished = true;
    }

    private static Settler? FirstSettlerOfColor(int color)
    {
        foreach (var s in GameObject.FindObjectsByType<Settler>())
            if (s.colorIndex == color) return s;
        return null;
    }

    // late, so a pick made in this frame's input step already hides the hand in this frame
    protected override void LateUpdate()
    {
        if (!Level.LevelActive)
        {
            SetCanvas(false);
            return;
        }
        if (brick == null) return;
        var input = InputManager.Current;
        bool dragging = input != null && input.draggingStarted;
        bool taken = !settler.IsAlive() || !settler!.isCollectable;
        bool held = Level.Instance != null && Level.Instance.paused;
        if (dragging || taken || held)
        {
            SetCanvas(false);
            silhouette?.SetActive(false);
            StopHand();
            return;
        }
        if (!HandSequence.IsActive) BuildHandSequence();
    }

    private void StopHand()
    {
        if (HandSequence.IsActive) HandSequence.Kill();
        HandSequence = default;
    }

    private void SetCanvas(bool on)
    {
        if (Canvas != null && Canvas.GameObject.ActiveSelf != on) Canvas.GameObject.SetActive(on);
    }

    /// <summary>The hand goes from the brick to the settler with the ghost under it, presses, and starts over.</summary>
    private void BuildHandSequence()
    {
        if (Hand == null || !settler.IsAlive() || !brick.IsAlive()) return;
        var hand = Hand;
        var from = brick!.Transform.Position;
        var to = settler!.Transform.Position;
        // canvas points are worked out once the canvas is on: a hidden canvas has no scale for the window yet
        Vector2 fromScreen = default, toScreen = default;
        // the ghost slides at the brick's own height, so it does not sink into the board
        var ghostTo = new Vector3(to.X, from.Y, to.Z);
        var seq = Tweens.Sequence();
        seq.AppendCallback(() =>
        {
            SetCanvas(true);
            UISystem.Refresh();
            fromScreen = ToCanvas(from);
            toScreen = ToCanvas(to);
            hand.AnchoredPosition = fromScreen;
        });
        seq.AppendCallback(() =>
        {
            if (silhouette != null) silhouette.Transform.Position = from;
        });
        seq.AppendCallback(() => handAnimator?.SetBool(ClickParameter, false));
        seq.AppendInterval(0.4f);
        seq.AppendCallback(() => silhouette?.SetActive(true));
        seq.Append(Tweens.To(() => 0f, t => hand.AnchoredPosition = Vector2.Lerp(fromScreen, toScreen, t), 1f, 0.4f).SetTarget(hand));
        if (silhouette != null) seq.Join(silhouette.Transform.TweenMove(ghostTo, 0.4f));
        seq.AppendInterval(0.35f);
        seq.AppendCallback(() => handAnimator?.SetBool(ClickParameter, true));
        seq.AppendInterval(0.75f);
        seq.AppendCallback(() => silhouette?.SetActive(false));
        seq.SetLoops(-1, LoopType.Restart).SetTarget(this);
        HandSequence = seq;
    }

    /// <summary>A world point as a position on the tutorial's canvas (anchored at its centre).</summary>
    private Vector2 ToCanvas(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null || Canvas == null) return Vector2.Zero;
        var screen = cam.WorldToScreenPoint(world);
        return Canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y), out var local) ? local : Vector2.Zero;
    }

    /// <summary>A see-through copy of the brick's body, turned and scaled as the brick is.</summary>
    private void BuildGhost(Brick source)
    {
        if (silhouette == null) return;
        silhouette.SetActive(false);
        var t = silhouette.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).GameObject);
        t.Rotation = source.Transform.Rotation;
        t.LocalScale = source.Transform.LossyScale;
        var body = source.isRock ? source.rockMesh : source.brickMesh;
        if (body is not MeshRenderer mesh || mesh.Mesh == null) return;
        var go = new GameObject("Ghost", t);
        go.Transform.LocalPosition = source.Transform.InverseTransformPoint(mesh.Transform.Position);
        go.Transform.LocalRotation = Quaternion.Inverse(source.Transform.Rotation) * mesh.Transform.Rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Mesh;
        r.SharedMaterial = GhostMaterial();
        r.CastShadows = false;
    }

    private static Material GhostMaterial() =>
        Materials.Get("Tutorial_Ghost") ?? Materials.Register(new Material("Tutorial_Ghost", new Color(1f, 1f, 1f, 0.45f)) { Shader = "Transparent" });

    // ---- the scene part ----

    /// <summary>The tutorial's objects in the game scene: its canvas over the level canvas, the hand and the ghost.</summary>
    public static void BuildInScene(GameScene.Context context)
    {
        var go = new GameObject("FTUE", context.Root.Transform);
        var ftue = go.AddComponent<FTUE>();
        var canvas = GameUi.Canvas("FtueCanvas", context.Root.Transform, GameUi.HudOrder + 1);
        ftue.Canvas = canvas;
        var hand = GameUi.Image(canvas.RectTransform, "Hand", GameIcons.Icon("hand"));
        hand.RaycastTarget = false;
        var rect = hand.RectTransform;
        // the fingertip sits on the point shown
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.38f, 0.92f), Vector2.Zero, new Vector2(190, 190));
        ftue.Hand = rect;
        ftue.handAnimator = hand.GameObject.AddComponent<Animator>();
        ftue.handAnimator.Controller = HandController;
        hand.GameObject.AddComponent<HandPress>().animator = ftue.handAnimator;
        ftue.silhouette = new GameObject("Silhouette", context.Root.Transform, active: false);
        canvas.GameObject.SetActive(false);
    }

    private static AnimatorController? _handController;

    private static AnimatorController HandController
    {
        get
        {
            if (_handController != null) return _handController;
            var c = new AnimatorController("TutorialHand");
            c.AddState("Idle", 1f, loop: true);
            c.AddState("Press", 1f, loop: true);
            c.AddParameter(ClickParameter, AnimatorParameterType.Bool);
            c.AddTransition("Idle", "Press", 0.1f, null, AnimatorCondition.IsTrue(ClickParameter));
            c.AddTransition("Press", "Idle", 0.1f, null, AnimatorCondition.IsFalse(ClickParameter));
            return _handController = c;
        }
    }
}

/// <summary>The hand's press: it shrinks a little while "Click" is set.</summary>
public sealed class HandPress : Behaviour
{
    public Animator? animator;
    public float pressedScale = 0.82f;

    protected override void Update()
    {
        if (animator == null) return;
        float target = animator.GetBool(FTUE.ClickParameter) ? pressedScale : 1f;
        float s = Transform.LocalScale.X;
        s += (target - s) * MathF.Min(1f, Time.UnscaledDeltaTime * 18f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
