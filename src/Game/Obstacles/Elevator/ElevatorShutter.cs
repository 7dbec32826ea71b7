using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The shutter of an empty elevator: its animator's "ShutterOpen" state rolls a slatted panel down over the door, or
/// drops a lid onto the tube. The object stays off until the elevator plays it, and the poser stops once it is shut.
/// </summary>
public sealed class ElevatorShutter : Behaviour
{
    /// <summary>Where the door panel ends (over the door opening) and where the lid ends (on the tube), in the elevator's space.</summary>
    public static readonly Vector3 DoorClosed = new(0f, 0.35f, -0.53f), LidClosed = new(0f, 1.02f, 0f);

    public const float Length = 0.45f;

    public Animator? animator;
    public Transform? door;
    public Transform? lid;
    public Elevator? elevator;

    private static AnimatorController? _controller;

    /// <summary>One state, "ShutterOpen", played once.</summary>
    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Shutter");
        c.AddState("Shut", 1f, loop: true);
        c.AddState(Elevator.ShutterOpenState, Length);
        return c;
    }

    protected override void OnEnable()
    {
        bool tube = elevator != null && elevator.isTube;
        door?.GameObject.SetActive(!tube);
        lid?.GameObject.SetActive(tube);
        Pose(0f);
    }

    protected override void LateUpdate()
    {
        if (animator == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (info.Name != Elevator.ShutterOpenState) return;
        float t = MathF.Min(1f, info.NormalizedTime);
        Pose(t);
        if (t >= 1f) Enabled = false;
    }

    private void Pose(float t)
    {
        float k = Easing.Evaluate(Ease.OutBack, t);
        if (door != null)
        {
            door.LocalPosition = DoorClosed + new Vector3(0f, 0.55f * (1f - k), 0f);
            door.LocalScale = new Vector3(1f, MathF.Max(0.05f, k), 1f);
        }
        if (lid != null) lid.LocalPosition = LidClosed + new Vector3(0f, 0.6f * (1f - k), 0f);
    }
}
