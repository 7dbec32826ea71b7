/*
 * Builds the crowd figure's template and poses it in code. Register hands Build to the template
 * registry; Build puts agent, body, animator, shadow, mesh and poser together and fills the
 * references between them. The controller supplies state names and timing, and each LateUpdate the
 * poser reads the current state and turns its normalized time into a local transform and blend
 * shape weights. Those go to the Pose child and its mesh, so the root that carries the agent and
 * the capsule is left alone.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The crowd's figure ("Menu/Stickman"): the settlers' look (<see cref="SettlerLooks.Figure"/>) on a navigation
/// agent, a kinematic body with its capsule for the hole's trigger, a blob shadow, and the animator with the crowd's
/// states, which <see cref="StickmanPoser"/> turns into poses.
/// </summary>
public static class StickmanLooks
{
    public const string TemplatePath = "Menu/Stickman";
    public const float Scale = 1.15f;

    private static AnimatorController? _controller;

    /// <summary>
    /// Built on first use and then shared: Build assigns this same instance to each animator it
    /// sets up.
    /// </summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Stickman");
        c.AddState(Stickman.IdleState, 1.6f, loop: true);
        c.AddState(Stickman.WalkState, 0.5f, loop: true);
        c.AddState(Stickman.WaveState, 0.9f, loop: true);
        c.AddState(Stickman.DoubleWaveState, 0.6f, loop: true);
        c.AddState(Stickman.FearState, 0.4f, loop: true);
        // The dives pass no loop flag; the poser clamps their time at 1, so they end in a held
        // pose.
        c.AddState(Stickman.DiveState, 0.6f);
        c.AddState(Stickman.DiveBombState, 0.6f);
        return c;
    }

    public static Template Register() => Templates.Register(TemplatePath, Build);

    private static void Build(GameObject root)
    {
        var figure = root.AddComponent<Stickman>();
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = Stickman.WalkSpeed;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.08f;
        figure.agent = agent;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var body = root.AddComponent<CapsuleCollider>();
        // Half of the height, so the capsule runs from y = 0 to 0.9; change both together. Scale
        // enlarges only the Pose child, not this capsule.
        body.Center = new Vector3(0f, 0.45f, 0f);
        body.Radius = 0.22f;
        body.Height = 0.9f;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        figure.animator = animator;

        // A child of the root, not of Pose, so hops and dives leave the shadow on the ground.
        var shadowGo = new GameObject("Shadow", root.Transform);
        shadowGo.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        shadowGo.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        var shadow = shadowGo.AddComponent<SpriteRenderer>();
        shadow.Sprite = Sprites.Icon("shadow");
        shadow.FaceUp = true;
        shadow.Color = new Color(0.1f, 0.2f, 0.1f, 0.45f);
        figure.shadow = shadow;

        var pose = new GameObject("Pose", root.Transform);
        pose.Transform.LocalScale = new Vector3(Scale);
        var model = new GameObject("Body", pose.Transform);
        // The half turn sits below Pose because the poser overwrites Pose's own rotation every
        // frame.
        model.Transform.LocalRotation = QuaternionExt.Euler(0f, 180f, 0f);
        var mesh = model.AddComponent<SkinnedMeshRenderer>();
        mesh.Mesh = SettlerLooks.Figure;
        mesh.SharedMaterials = [Materials.Get("Color_Blue") ?? Materials.Get("Settler_Skin"), Materials.Get("Settler_Skin"), Materials.Get("Settler_Hair"), Materials.Get("Settler_Eyes")];
        mesh.CastShadows = false;
        figure._renderer = mesh;

        var poser = root.AddComponent<StickmanPoser>();
        poser.figure = figure;
        poser.pose = pose.Transform;
        poser.mesh = mesh;
    }
}

/// <summary>Turns the figure's state into its pose every frame: a breath, steps, waves, a fright and the two dives.</summary>
public sealed class StickmanPoser : Behaviour
{
    public Stickman? figure;
    public Transform? pose;
    public SkinnedMeshRenderer? mesh;

    /// <summary>
    /// Reused each frame and indexed by the SettlerLooks shape constants, which must stay below its
    /// length.
    /// </summary>
    private readonly float[] _shapes = new float[5];

    protected override void LateUpdate()
    {
        var animator = figure?.animator;
        if (animator == null || pose == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        float t = info.NormalizedTime;
        // Looping time keeps counting, so only the fraction matters: t = 2.25 gives phase 0.25 and
        // wave 1.
        float phase = t - MathF.Floor(t);
        float wave = MathF.Sin(phase * MathF.Tau);
        // Without this, weights from the previous state would linger, such as raised arms while
        // walking.
        Array.Clear(_shapes);
        var euler = Vector3.Zero;
        var scale = Vector3.One;
        var offset = Vector3.Zero;
        switch (info.Name)
        {
            case Stickman.WalkState:
                // Each foot takes half the cycle: phase 0.25 gives left 100 and right 0, phase
                // 0.75 the reverse, with a bob on both.
                _shapes[SettlerLooks.StepLeftShape] = MathF.Max(0f, wave) * 100f;
                _shapes[SettlerLooks.StepRightShape] = MathF.Max(0f, -wave) * 100f;
                offset.Y = MathF.Abs(wave) * 0.035f;
                break;
            case Stickman.WaveState:
                // arms up, swinging from side to side
                _shapes[SettlerLooks.ArmsUpShape] = 70f + 30f * wave;
                euler.Z = wave * 6f;
                break;
            case Stickman.DoubleWaveState:
                // both arms pumping, a little hop with each
                _shapes[SettlerLooks.ArmsUpShape] = 100f * MathF.Abs(wave);
                offset.Y = MathF.Abs(wave) * 0.12f;
                break;
            case Stickman.FearState:
                // Doubled frequency: two shakes per cycle.
                offset.X = MathF.Sin(phase * MathF.Tau * 2f) * 0.02f;
                _shapes[SettlerLooks.ArmsUpShape] = 55f;
                _shapes[SettlerLooks.FlinchShape] = 80f;
                break;
            case Stickman.DiveState:
                // Uses t, not phase, which would wrap to 0 at t = 1 and snap the figure upright.
                // At t = 0.25 lean is 0.5, a 35 degree tilt; from t = 0.5 it stays full.
                float lean = MathF.Min(1f, t * 2f);
                _shapes[SettlerLooks.ArmsForwardShape] = lean * 100f;
                euler.X = 70f * lean;
                // An arc that peaks at 0.25 when t = 0.5 and is back at 0 from t = 1 on.
                offset.Y = MathF.Sin(MathF.Min(1f, t) * MathF.PI) * 0.25f;
                break;
            case Stickman.DiveBombState:
                float tuck = MathF.Min(1f, t * 2f);
                _shapes[SettlerLooks.ArmsUpShape] = 100f * tuck;
                // Fully tucked, the figure is 1.1 wide and 0.7 high before the overall scale.
                scale = new Vector3(1f + 0.1f * tuck, 1f - 0.3f * tuck, 1f + 0.1f * tuck);
                offset.Y = MathF.Sin(MathF.Min(1f, t) * MathF.PI) * 0.4f;
                break;
            // Idle lands here, as does any state without a case: at wave 1 the body is 1.025 high
            // and 0.985 wide.
            default:
                scale = new Vector3(1f - wave * 0.015f, 1f + wave * 0.025f, 1f - wave * 0.015f);
                break;
        }
        pose.LocalRotation = QuaternionExt.Euler(euler);
        // Multiplied in again because this assignment replaces the scale Build gave Pose.
        pose.LocalScale = scale * StickmanLooks.Scale;
        pose.LocalPosition = offset;
        if (mesh == null) return;
        for (int i = 0; i < _shapes.Length; i++) mesh.SetBlendShapeWeight(i, _shapes[i]);
    }
}
