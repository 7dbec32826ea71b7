using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>Where a frozen settler holds a tool, and the tool's parent before it was moved there.</summary>
public struct ToolPose
{
    public Vector3 localPos;
    public Vector3 localEuler;
    public Transform? originalParent;

    public ToolPose(Vector3 localPos, Vector3 localEuler)
    {
        this.localPos = localPos;
        this.localEuler = localEuler;
        originalParent = null;
    }
}

/// <summary>
/// Ice around a settler: while its count is above 0 no brick takes the settler. Every other settler collected is
/// one hit; the last hit frees it, and a bomb it carries may then light. While frozen, the tools it carries are held
/// in frozen poses.
/// </summary>
public sealed class FrozenSettler : Behaviour
{
    /// <summary>Hits left; -1 (or 0): no ice.</summary>
    public int count = -1;

    public GameObject? visuals;
    public ParticleSystem? breakParticle;
    public ParticleSystem? damageParticle;
    public Collider? coll;
    public TextMesh? countText;
    public Settler? settler;

    /// <summary>Set by the propeller booster.</summary>
    public bool propellerApplied;

    public ToolPose hammerPose, keyPose, scissorsPose;
    public float returnDuration = 0.2f;
    public Vector3 hammerOrigPos, hammerOrigEuler, keyOrigPos, keyOrigEuler, scisOrigPos, scisOrigEuler;

    private static readonly SoundType[] HitSounds = [SoundType.Ice1, SoundType.Ice2, SoundType.Ice3];

    public bool IsFrozen => count > 0;

    public void Init(int iceCount)
    {
        count = iceCount;
        bool frozen = IsFrozen;
        visuals?.SetActive(frozen);
        if (coll != null) coll.Enabled = frozen;
        if (countText != null) countText.Enabled = frozen;
        if (!frozen) return;
        settler?.animator?.SetTrigger(GameRandom.Range(0, 2) == 0 ? Settler.Freeze1Trigger : Settler.Freeze2Trigger);
        ShowCount();
        IntoPoses();
    }

    /// <summary>One hit (another settler was collected, the propeller, the clear line); the last one breaks the ice.</summary>
    public void DamageIce()
    {
        ObstacleEffects.Play(ObstacleEffects.Ensure(ref damageParticle, Transform, "IceDamage", EffectPlace, ps => ObstacleEffects.Flakes(ps, 10)));
        count--;
        ShowCount();
        if (count <= 0) BreakIce();
        else Sounds.Play(HitSounds[GameRandom.Range(0, HitSounds.Length)]);
    }

    /// <summary>The settler is free now (the last hit, or the magnet's pull); a bomb it carries stops waiting.</summary>
    public void BreakIce()
    {
        count = 0;
        ObstacleEffects.Play(ObstacleEffects.Ensure(ref breakParticle, Transform, "IceBreak", EffectPlace, ps => ObstacleEffects.Shatter(ps, 20)));
        Sounds.Play(SoundType.IceBreak);
        if (coll != null) coll.Enabled = false;
        visuals?.SetActive(false);
        if (countText != null) countText.Enabled = false;
        settler?.animator?.SetTrigger(Settler.CalmTrigger);
        OutOfPoses();
        var bomb = settler?.bomb;
        if (bomb != null && bomb.set) bomb.TriggerBomb();
    }

    // ---- tools ----

    /// <summary>A tool's own object, when it has one (a tool that is only data on the settler is not moved).</summary>
    private Transform? Tool(Component? tool) =>
        tool != null && settler != null && tool.Transform != settler.Transform ? tool.Transform : null;

    private Transform? HammerTool => settler?.hammer is { HasHammer: true } h ? Tool(h) : null;
    private Transform? KeyTool => settler?.Key is { Type: LockNKeyType.Key } k ? Tool(k) : null;
    private Transform? ScissorsTool => settler?.ScissorsController is { HasScissors: true } s ? Tool(s) : null;

    private void IntoPoses()
    {
        var bone = settler?.boneParent;
        if (bone == null) return;
        Into(HammerTool, bone, ref hammerPose, ref hammerOrigPos, ref hammerOrigEuler);
        Into(KeyTool, bone, ref keyPose, ref keyOrigPos, ref keyOrigEuler);
        Into(ScissorsTool, bone, ref scissorsPose, ref scisOrigPos, ref scisOrigEuler);
    }

    private void OutOfPoses()
    {
        Back(HammerTool, hammerPose, hammerOrigPos, hammerOrigEuler);
        Back(KeyTool, keyPose, keyOrigPos, keyOrigEuler);
        Back(ScissorsTool, scissorsPose, scisOrigPos, scisOrigEuler);
    }

    private static void Into(Transform? tool, Transform bone, ref ToolPose pose, ref Vector3 origPos, ref Vector3 origEuler)
    {
        if (tool == null) return;
        origPos = tool.LocalPosition;
        origEuler = tool.LocalEulerAngles;
        pose.originalParent = tool.Parent;
        tool.SetParent(bone, false);
        tool.LocalPosition = pose.localPos;
        tool.LocalEulerAngles = pose.localEuler;
    }

    private void Back(Transform? tool, ToolPose pose, Vector3 origPos, Vector3 origEuler)
    {
        if (tool == null || pose.originalParent == null || tool.Parent != settler?.boneParent) return;
        tool.SetParent(pose.originalParent, true);
        tool.TweenLocalMove(origPos, returnDuration);
        tool.TweenLocalRotate(origEuler, returnDuration);
    }

    private void ShowCount()
    {
        if (countText != null) countText.Text = Math.Max(0, count).ToString(CultureInfo.InvariantCulture);
    }

    private Vector3 EffectPlace => new(0f, 0.45f, 0f);
}
