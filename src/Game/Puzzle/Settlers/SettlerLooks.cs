using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The face's expression is its material's main texture offset, kept as two material values; the row
/// (y) picks the expression: 0 the startled face of a hit or a flight, 0.5 the happy face of a collected settler.
/// </summary>
public static class SettlerFace
{
    public const string OffsetX = "_MainTexOffsetX", OffsetY = "_MainTexOffsetY";
    public const float CollectedRow = 0.5f;

    public static Vector2 GetOffset(MeshRenderer face)
    {
        var m = face.SharedMaterial;
        return m == null ? Vector2.Zero : new Vector2(m.GetFloat(OffsetX), m.GetFloat(OffsetY));
    }

    /// <summary>Sets the offset on the face's own material (the first call gives it its own copy).</summary>
    public static void SetOffset(MeshRenderer face, Vector2 offset)
    {
        var m = face.Material;
        if (m == null) return;
        m.SetFloat(OffsetX, offset.X);
        m.SetFloat(OffsetY, offset.Y);
    }
}

/// <summary>
/// The settler's template ("Board/Settler"): a small round person in the settler's colour standing on its cell,
/// its colliders (the contact box on the settler's own object, the body capsule and the push trigger on their
/// own), the animator with the states and triggers the settler uses, its face, its star hat and its bonus-time
/// hat; and the meshes and poses that make the animator states visible.
/// </summary>
public static class SettlerLooks
{
    public const string TemplatePath = "Board/Settler";
    public const string ClockIconPath = "UI/BonusClockIcon";

    // the figure's parts, in build order (the blend shapes move them)
    private const int Torso = 0, Head = 1, Hair = 2, ArmL = 3, ArmR = 4, HandL = 5, HandR = 6, FootL = 7, FootR = 8,
        EyeL = 9, EyeR = 10, Mouth = 11, Cheeks = 12;

    /// <summary>Blend shapes of <see cref="Figure"/>.</summary>
    public const int ArmsUpShape = 0, ArmsForwardShape = 1, StepLeftShape = 2, StepRightShape = 3, FlinchShape = 4;

    /// <summary>Blend shapes of <see cref="Face"/>: 0 the happy face; at rest the startled one.</summary>
    public const int HappyShape = 0;

    /// <summary>Where the pose sits under the bone: the body model stands on the settler's own position.</summary>
    public static readonly Vector3 PoseRest = new(0f, -0.05f, -0.15f);

    private static readonly Vector3 ShoulderL = new(-0.15f, 0.43f, 0f), ShoulderR = new(0.15f, 0.43f, 0f);

    /// <summary>
    /// The figure, feet at the origin, facing −z: slot 0 the clothes (the settler's colour), 1 skin, 2 hair and
    /// shoes, 3 eyes and mouth. Shapes: 0 arms up, 1 arms forward over the head, 2 and 3 a step with either
    /// foot (and the other arm), 4 a flinch (head back, arms out).
    /// </summary>
    public static Mesh Figure => _figure ??= BuildFigure(false).WithCoarse(() => BuildFigure(true), BoardMeshes.CoarseBelow);

    private static Mesh? _figure, _face, _timeHat;

    // facets round the body, the head and the small parts: a settler of a few pixels (a huge board) needs only a few
    private static Mesh BuildFigure(bool coarse)
    {
        var b = new MeshBuilder("SettlerFigure");
        int body = coarse ? 6 : 10, head = coarse ? 6 : 10, small = coarse ? 3 : 5, rings = coarse ? 1 : 2;
        // a settler is about 25 pixels tall at the game's camera: ten facets round a body, fewer round a hand, and
        // eyes and mouth of three or four pixels are eight-sided
        b.Capsule(new Vector3(0f, 0.28f, 0f), 0.32f, 0.44f, 0, segments: body, rings: rings);
        b.Sphere(new Vector3(0f, 0.64f, 0f), 0.34f, 1, rings: coarse ? 3 : 5, segments: head);
        b.Ellipsoid(new Vector3(0f, 0.76f, 0.035f), new Vector3(0.35f, 0.17f, 0.32f), 2, rings: coarse ? 2 : 4, segments: head);
        b.Capsule(new Vector3(-0.2f, 0.33f, 0f), 0.09f, 0.25f, 0, new Vector3(0f, 0f, -16f), segments: small, rings: rings);
        b.Capsule(new Vector3(0.2f, 0.33f, 0f), 0.09f, 0.25f, 0, new Vector3(0f, 0f, 16f), segments: small, rings: rings);
        b.Sphere(new Vector3(-0.235f, 0.21f, 0f), 0.095f, 1, rings: coarse ? 2 : 3, segments: small);
        b.Sphere(new Vector3(0.235f, 0.21f, 0f), 0.095f, 1, rings: coarse ? 2 : 3, segments: small);
        b.Ellipsoid(new Vector3(-0.075f, 0.035f, -0.03f), new Vector3(0.11f, 0.07f, 0.16f), 2, rings: coarse ? 2 : 3, segments: small);
        b.Ellipsoid(new Vector3(0.075f, 0.035f, -0.03f), new Vector3(0.11f, 0.07f, 0.16f), 2, rings: coarse ? 2 : 3, segments: small);
        b.Ellipsoid(new Vector3(-0.065f, 0.665f, -0.152f), new Vector3(0.045f, 0.06f, 0.03f), 3, rings: 2, segments: coarse ? 3 : 4);
        b.Ellipsoid(new Vector3(0.065f, 0.665f, -0.152f), new Vector3(0.045f, 0.06f, 0.03f), 3, rings: 2, segments: coarse ? 3 : 4);
        b.Ellipsoid(new Vector3(0f, 0.585f, -0.158f), new Vector3(0.07f, 0.022f, 0.02f), 3, rings: 2, segments: coarse ? 3 : 4);
        b.Ellipsoid(new Vector3(0f, 0.61f, -0.14f), new Vector3(0.24f, 0.03f, 0.05f), 1, rings: 2, segments: coarse ? 3 : 6);

        b.BlendShape("ArmsUp")
            .Move(ArmL, euler: new Vector3(0f, 0f, -150f), pivot: ShoulderL).Move(HandL, euler: new Vector3(0f, 0f, -150f), pivot: ShoulderL)
            .Move(ArmR, euler: new Vector3(0f, 0f, 150f), pivot: ShoulderR).Move(HandR, euler: new Vector3(0f, 0f, 150f), pivot: ShoulderR);
        b.BlendShape("ArmsForward")
            .Move(ArmL, euler: new Vector3(160f, 0f, 10f), pivot: ShoulderL).Move(HandL, euler: new Vector3(160f, 0f, 10f), pivot: ShoulderL)
            .Move(ArmR, euler: new Vector3(160f, 0f, -10f), pivot: ShoulderR).Move(HandR, euler: new Vector3(160f, 0f, -10f), pivot: ShoulderR);
        b.BlendShape("StepLeft")
            .Move(FootL, offset: new Vector3(0f, 0.05f, -0.06f))
            .Move(ArmR, euler: new Vector3(35f, 0f, 0f), pivot: ShoulderR).Move(HandR, euler: new Vector3(35f, 0f, 0f), pivot: ShoulderR)
            .Move(ArmL, euler: new Vector3(-30f, 0f, 0f), pivot: ShoulderL).Move(HandL, euler: new Vector3(-30f, 0f, 0f), pivot: ShoulderL);
        b.BlendShape("StepRight")
            .Move(FootR, offset: new Vector3(0f, 0.05f, -0.06f))
            .Move(ArmL, euler: new Vector3(35f, 0f, 0f), pivot: ShoulderL).Move(HandL, euler: new Vector3(35f, 0f, 0f), pivot: ShoulderL)
            .Move(ArmR, euler: new Vector3(-30f, 0f, 0f), pivot: ShoulderR).Move(HandR, euler: new Vector3(-30f, 0f, 0f), pivot: ShoulderR);
        var neck = new Vector3(0f, 0.48f, 0f);
        b.BlendShape("Flinch")
            .Move(Head, euler: new Vector3(-18f, 0f, 0f), pivot: neck).Move(Hair, euler: new Vector3(-18f, 0f, 0f), pivot: neck)
            .Move(EyeL, euler: new Vector3(-18f, 0f, 0f), pivot: neck).Move(EyeR, euler: new Vector3(-18f, 0f, 0f), pivot: neck)
            .Move(Mouth, euler: new Vector3(-18f, 0f, 0f), pivot: neck, scale: new Vector3(0.6f, 3f, 1f))
            .Move(Cheeks, euler: new Vector3(-18f, 0f, 0f), pivot: neck)
            .Move(ArmL, euler: new Vector3(0f, 0f, -70f), pivot: ShoulderL).Move(HandL, euler: new Vector3(0f, 0f, -70f), pivot: ShoulderL)
            .Move(ArmR, euler: new Vector3(0f, 0f, 70f), pivot: ShoulderR).Move(HandR, euler: new Vector3(0f, 0f, 70f), pivot: ShoulderR);
        return b.Build();
    }

    /// <summary>
    /// The face shown over the figure's own face in moments of feeling: slot 0 skin (a mask over the plain
    /// face), slot 1 eyes and mouth. At rest startled (round eyes, round mouth); shape 0 happy (squinting eyes,
    /// a wide smile).
    /// </summary>
    public static Mesh Face => _face ??= BuildFace();

    private static Mesh BuildFace()
    {
        var b = new MeshBuilder("SettlerFace");
        b.Ellipsoid(new Vector3(0f, 0.63f, -0.158f), new Vector3(0.22f, 0.16f, 0.03f), 0, rings: 4, segments: 10);
        int eyeL = b.Ellipsoid(new Vector3(-0.065f, 0.67f, -0.175f), new Vector3(0.06f, 0.06f, 0.02f), 1, rings: 3, segments: 6);
        int eyeR = b.Ellipsoid(new Vector3(0.065f, 0.67f, -0.175f), new Vector3(0.06f, 0.06f, 0.02f), 1, rings: 3, segments: 6);
        int mouth = b.Ellipsoid(new Vector3(0f, 0.585f, -0.175f), new Vector3(0.05f, 0.05f, 0.02f), 1, rings: 3, segments: 6);
        b.BlendShape("Happy")
            .Move(eyeL, scale: new Vector3(1.2f, 0.3f, 1f), pivot: new Vector3(-0.065f, 0.67f, -0.175f))
            .Move(eyeR, scale: new Vector3(1.2f, 0.3f, 1f), pivot: new Vector3(0.065f, 0.67f, -0.175f))
            .Move(mouth, scale: new Vector3(2.4f, 0.7f, 1f), pivot: new Vector3(0f, 0.585f, -0.175f));
        return b.Build();
    }

    /// <summary>The bonus-time hat: a little clock cap (slot 0 body, slot 1 face).</summary>
    public static Mesh TimeHat => _timeHat ??= BuildTimeHat();

    private static Mesh BuildTimeHat()
    {
        var b = new MeshBuilder("SettlerTimeHat");
        b.Cylinder(new Vector3(0f, 0f, 0f), 0.26f, 0.08f, 0);
        b.Cylinder(new Vector3(0f, 0.05f, 0f), 0.2f, 0.02f, 1);
        b.Box(new Vector3(0f, 0.065f, 0.04f), new Vector3(0.02f, 0.01f, 0.08f), 0);
        b.Box(new Vector3(0.03f, 0.065f, 0f), new Vector3(0.06f, 0.01f, 0.02f), 0);
        return b.Build();
    }

    private static AnimatorController? _controller;

    /// <summary>
    /// The settler's states (layer 0): "Idle" to start, "Walk" while the bool "Walk" holds, "TakeHit" on its
    /// trigger and back to idle, "Fall" and "Propeller" on their triggers from any state, "Dive" and "DiveBomb"
    /// played directly; "Fear" (a bomb about to go off) and the frozen "Freeze1" and "Freeze2" on their triggers from
    /// any state, back to idle on "Calm"; "Wave1" (played by the propeller) back to idle on "StopWave". Floats "X Axis" and
    /// "Y Axis" carry the hit's side.
    /// </summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Settler");
        c.AddState(Settler.IdleState, 1.6f, loop: true);
        c.AddState("Walk", 0.5f, loop: true);
        c.AddState("TakeHit", 0.45f);
        c.AddState("Fall", 0.5f);
        c.AddState("Propeller", 0.6f, loop: true);
        c.AddState(Settler.DiveState, 0.6f);
        c.AddState(Settler.DiveBombState, 0.6f);
        c.AddState(Settler.FearTrigger, 0.3f, loop: true);
        c.AddState(Settler.Freeze1Trigger, 1f, loop: true);
        c.AddState(Settler.Freeze2Trigger, 1f, loop: true);
        c.AddState(Settler.WaveState, 0.8f, loop: true);
        c.AddParameter(Settler.StopWaveTrigger, AnimatorParameterType.Trigger);
        c.AddTransition(Settler.WaveState, Settler.IdleState, 0.1f, null, AnimatorCondition.Trigger(Settler.StopWaveTrigger));
        c.AddParameter(Settler.FallTrigger, AnimatorParameterType.Trigger);
        c.AddParameter(Settler.PropellerTrigger, AnimatorParameterType.Trigger);
        c.AddParameter(Settler.TakeHitTrigger, AnimatorParameterType.Trigger);
        c.AddParameter(Settler.WalkBool, AnimatorParameterType.Bool);
        c.AddParameter(Settler.XAxisFloat, AnimatorParameterType.Float);
        c.AddParameter(Settler.YAxisFloat, AnimatorParameterType.Float);
        c.AddParameter(Settler.CalmTrigger, AnimatorParameterType.Trigger);
        foreach (var held in new[] { Settler.FearTrigger, Settler.Freeze1Trigger, Settler.Freeze2Trigger })
        {
            c.AddParameter(held, AnimatorParameterType.Trigger);
            c.AddTransition(null, held, 0.1f, null, AnimatorCondition.Trigger(held));
            c.AddTransition(held, Settler.IdleState, 0.15f, null, AnimatorCondition.Trigger(Settler.CalmTrigger));
        }
        c.AddTransition(null, "Fall", 0.08f, null, AnimatorCondition.Trigger(Settler.FallTrigger));
        c.AddTransition(null, "Propeller", 0.08f, null, AnimatorCondition.Trigger(Settler.PropellerTrigger));
        c.AddTransition(Settler.IdleState, "TakeHit", 0.05f, null, AnimatorCondition.Trigger(Settler.TakeHitTrigger));
        c.AddTransition("Walk", "TakeHit", 0.05f, null, AnimatorCondition.Trigger(Settler.TakeHitTrigger));
        c.AddTransition("TakeHit", Settler.IdleState, 0.1f, 1f);
        c.AddTransition(Settler.IdleState, "Walk", 0.1f, null, AnimatorCondition.IsTrue(Settler.WalkBool));
        c.AddTransition("Walk", Settler.IdleState, 0.1f, null, AnimatorCondition.IsFalse(Settler.WalkBool));
        return c;
    }

    /// <summary>Registers the settler's template and its clock icon (and the few materials they need).</summary>
    public static void Register()
    {
        if (Materials.Get("Settler_Eyes") == null) Materials.Register("Settler_Eyes", Color.Hex("2B2233"));
        if (Materials.Get("Settler_Skin") == null) Materials.Register("Settler_Skin", Color.Hex("FFD3B0"));
        if (Materials.Get("Settler_Hair") == null) Materials.Register("Settler_Hair", Color.Hex("3B2A26"));
        if (Materials.Get("TimeHat_Body") == null) Materials.Register("TimeHat_Body", Color.Hex("2F80ED"));
        if (Materials.Get("TimeHat_Face") == null) Materials.Register("TimeHat_Face", Color.White);
        Templates.Register(TemplatePath, Build);
        Templates.Register(ClockIconPath, BuildClockIcon);
    }

    /// <summary>Builds a settler on <paramref name="root"/> (the template's recipe).</summary>
    public static void Build(GameObject root)
    {
        // the settler's own object: its tag and its contact box, on a colour layer
        root.Tag = Settler.SettlerTag;
        root.Layer = PuzzleLayers.Layer(GameLayers.OtherColors);
        var settler = root.AddComponent<Settler>();
        var contact = root.AddComponent<BoxCollider>();
        contact.IsTrigger = true;
        contact.Center = new Vector3(0f, 0.4f, 0f);
        contact.Size = new Vector3(0.5f, 0.8f, 0.5f);
        settler.boxCollider = contact;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        settler.animator = animator;

        // the body: a solid capsule that stops bricks, and the hit reaction it hears
        int settlerLayer = PuzzleLayers.Layer(GameLayers.Settler);
        // at the body's middle, about the height of a brick, so the hit's direction lies flat
        var bodyGo = new GameObject("BodyCollider", root.Transform) { Layer = settlerLayer };
        bodyGo.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var capsule = bodyGo.AddComponent<CapsuleCollider>();
        // wide enough that a brick stopped by it does not cover the settler's head
        capsule.Radius = 0.27f;
        capsule.Height = 0.8f;
        settler.capsuleCollider = capsule;
        var hit = bodyGo.AddComponent<SettlerHitController>();
        hit.settler = settler;
        hit.Animator = animator;

        // the push trigger, a little wider than the body
        var pushGo = new GameObject("PushCollider", root.Transform) { Layer = settlerLayer };
        var sphere = pushGo.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Center = new Vector3(0f, 0.35f, 0f);
        sphere.Radius = 0.42f;
        pushGo.AddComponent<SettlerPushCollider>().settler = settler;

        // the body model hangs under the bone, which leans; the pose turns what the animator says into motion
        var bone = new GameObject("Bone", root.Transform);
        bone.Transform.LocalPosition = Settler.BoneRestPosition;
        bone.Transform.LocalRotation = QuaternionExt.Euler(Settler.BoneRestEuler);
        settler.boneParent = bone.Transform;
        var pose = new GameObject("Pose", bone.Transform);
        pose.Transform.LocalPosition = PoseRest;
        var body = new GameObject("Body", pose.Transform);
        body.Transform.LocalRotation = QuaternionExt.Euler(0f, 180f, 0f);
        var mesh = body.AddComponent<SkinnedMeshRenderer>();
        mesh.Mesh = Figure;
        mesh.SharedMaterials = [Materials.Get("Color_Red") ?? Materials.Get("Settler_Skin"), Materials.Get("Settler_Skin"), Materials.Get("Settler_Hair"), Materials.Get("Settler_Eyes")];
        settler.mesh = mesh;

        var faceGo = new GameObject("Face", body.Transform);
        var face = faceGo.AddComponent<MeshRenderer>();
        face.Mesh = Face;
        face.SharedMaterials = [Materials.Get("Settler_Skin"), Materials.Get("Settler_Eyes")];
        face.CastShadows = false;
        face.Enabled = false;
        settler.faceMesh = face;

        // the top of the head: the star hat sits there, and the propeller lands there
        var head = new GameObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.88f, 0.02f);
        var hatGo = new GameObject("StarHat", head.Transform, active: false);
        hatGo.Transform.LocalScale = new Vector3(0.34f);
        hatGo.Transform.LocalRotation = QuaternionExt.Euler(-70f, 0f, 0f);
        var hat = hatGo.AddComponent<MeshRenderer>();
        hat.Mesh = BoardMeshes.Star;
        hat.SharedMaterials = [Materials.Get("Color_Red")];
        settler.starHat = hat;

        BuildBonusTime(root, body, settler);
        BuildCarried(root, settler);

        var poser = root.AddComponent<SettlerPoser>();
        poser.settler = settler;
        poser.pose = pose.Transform;
    }

    /// <summary>How the bonus-time hat sits on the head at rest (it tips back while the propeller lights its settler).</summary>
    public static readonly Vector3 TimeHatRest = new(-12f, 0f, 0f);

    private static void BuildBonusTime(GameObject root, GameObject body, Settler settler)
    {
        var bonus = root.AddComponent<SettlerBonusTime>();
        settler.extraTime = bonus;
        bonus.settler = settler;
        var hatGo = new GameObject("TimeHat", body.Transform);
        hatGo.Transform.LocalPosition = new Vector3(0f, 0.86f, 0.03f);
        hatGo.Transform.LocalRotation = QuaternionExt.Euler(TimeHatRest);
        var hat = hatGo.AddComponent<MeshRenderer>();
        hat.Mesh = TimeHat;
        hat.SharedMaterials = [Materials.Get("TimeHat_Body"), Materials.Get("TimeHat_Face")];
        hat.Enabled = false;
        bonus.timeMesh = hat;
        bonus.timerText = OffText(root.Transform, "TimeText", new Vector3(0f, 1.15f, 0f), 0.3f, Color.Hex("1D3B7A"), 0.14f);
        bonus.textparent = bonus.timerText.Transform;
        bonus.timeSendIcon = Templates.Get(ClockIconPath);
    }

    private static void BuildCarried(GameObject root, Settler settler)
    {
        // the hammer and the scissors are held in the hands of the leaning body; their models are made only for
        // a settler that carries one
        var bone = settler.boneParent!;
        var hammerGo = new GameObject("Hammer", Hand(bone, "HammerHand", HammerHand).Transform);
        hammerGo.Transform.LocalPosition = Hammer.RestPosition;
        hammerGo.Transform.LocalEulerAngles = Hammer.RestEuler;
        settler.hammer = hammerGo.AddComponent<Hammer>();
        settler.hammer.makeModel = BuildHammerModel;
        var scissorsGo = new GameObject("Scissors", Hand(bone, "ScissorsHand", ScissorsHand).Transform);
        scissorsGo.Transform.LocalPosition = ScissorsController.RestPosition;
        scissorsGo.Transform.LocalEulerAngles = ScissorsController.RestEuler;
        settler.ScissorsController = scissorsGo.AddComponent<ScissorsController>();
        settler.ScissorsController.makeModel = BuildScissorsModel;
        BuildIce(root, settler);
        BuildBomb(root, settler);

        var key = new GameObject("Key", root.Transform);
        key.Transform.LocalPosition = new Vector3(0.22f, 0.1f, 0f);
        settler.Key = key.AddComponent<Key>();
        var visuals = new GameObject("Visuals", key.Transform, active: false);
        settler.Key.Visuals = visuals;
        var keyMesh = visuals.AddComponent<SkinnedMeshRenderer>();
        keyMesh.Mesh = BrickMeshes.KeyShape;
        keyMesh.SharedMaterials = [Materials.Get("LockNKey_Gold"), Materials.Get("Metal")];
        settler.Key.MeshRenderer = keyMesh;
        settler.Key.MeshMaterials = [Materials.Get("LockNKey_Gold"), Materials.Get("Metal")];
    }

    /// <summary>Where the hands that hold a hammer and scissors are, in the bone's space.</summary>
    private static readonly Vector3 HammerHand = new(0f, 0.45f, 0.05f), ScissorsHand = new(0f, 0.72f, 0.02f);

    private static GameObject Hand(Transform bone, string name, Vector3 at)
    {
        var hand = new GameObject(name, bone);
        hand.Transform.LocalPosition = at;
        return hand;
    }

    private static void BuildHammerModel(Hammer hammer)
    {
        var r = new GameObject("Mesh", hammer.Transform).AddComponent<MeshRenderer>();
        r.Mesh = BoardMeshes.Hammer;
        r.SharedMaterials = [Materials.Get("Hammer_Handle"), Materials.Get("Crate_0"), Materials.Get("Metal")];
        r.CastShadows = false;
        r.Enabled = false;
        hammer.mesh = r;
    }

    private static void BuildScissorsModel(ScissorsController scissors)
    {
        var model = new GameObject("Model", scissors.Transform, active: false);
        foreach (bool left in (bool[])[true, false])
        {
            var wing = new GameObject(left ? "Left" : "Right", model.Transform);
            var r = wing.AddComponent<MeshRenderer>();
            r.Mesh = BoardMeshes.ScissorsBlade(left);
            r.SharedMaterials = [Materials.Get("Scissors_Red"), Materials.Get("Metal")];
            r.CastShadows = false;
            scissors.scissorsRenderers.Add(r);
            if (left) scissors._leftWing = wing.Transform;
            else scissors._rightWing = wing.Transform;
        }
        scissors.scissorsObject = model;
    }

    /// <summary>The ice block of a frozen settler with its count, off until the settler is frozen.</summary>
    private static void BuildIce(GameObject root, Settler settler)
    {
        var iceGo = new GameObject("Ice", root.Transform) { Layer = PuzzleLayers.Layer(GameLayers.Settler) };
        var ice = iceGo.AddComponent<FrozenSettler>();
        settler.freeze = ice;
        ice.settler = settler;
        var block = new GameObject("Block", iceGo.Transform, active: false);
        Part(block.Transform, "Mesh", BoardMeshes.SettlerIce, "Ice").Enabled = true;
        ice.visuals = block;
        var box = iceGo.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.45f, 0f);
        box.Size = new Vector3(0.56f, 0.9f, 0.56f);
        box.Enabled = false;
        ice.coll = box;
        ice.countText = OffText(iceGo.Transform, "Count", new Vector3(0f, 1.08f, 0f), 0.34f, Color.Hex("1D5A8A"), 0.14f);
        // a frozen settler holds its key up against the ice
        ice.keyPose = new ToolPose(new Vector3(0.16f, 0.42f, 0.12f), new Vector3(0f, 0f, 55f));
        ice.hammerPose = new ToolPose(new Vector3(-0.16f, 0.42f, 0.12f), new Vector3(0f, 0f, -55f));
        ice.scissorsPose = new ToolPose(new Vector3(0f, 0.5f, 0.2f), new Vector3(-30f, 0f, 0f));
    }

    /// <summary>The bomb held in front of the settler with its seconds and its red glow, off until the settler carries one.</summary>
    private static void BuildBomb(GameObject root, Settler settler)
    {
        var bombGo = new GameObject("Bomb", root.Transform);
        bombGo.Transform.LocalPosition = new Vector3(0f, 0.34f, -0.26f);
        var bomb = bombGo.AddComponent<Bomb>();
        settler.bomb = bomb;
        bomb.settler = settler;
        var t = bombGo.Transform;
        bomb.bombMesh = Part(t, "Body", BoardMeshes.Bomb, "Bomb_Body", "Metal", "Fuse");
        bomb.bombMesh.CastShadows = true;
        bomb.redWarnings.Add(Part(t, "Glow", BoardMeshes.BombGlow, "Bomb_Glow"));
        bomb.bombIce = Part(t, "BombIce", BoardMeshes.BombGlow, "Ice");
        var fill = new GameObject("RadialFill", t).AddComponent<SpriteRenderer>();
        fill.Sprite = GameIcons.Icon("circle");
        fill.Color = new Color(1f, 0.3f, 0.2f, 0.6f);
        fill.Enabled = false;
        bomb.bombRadialFill = fill;
        // the bomb is turned half round toward the camera: its own +z is the side the player sees
        bomb.bombTimerText = OffText(t, "Seconds", new Vector3(0f, 0.04f, 0.2f), 0.26f, Color.Hex("7A1010"), 0.16f);
        bomb.fuseTip = new Vector3(0.04f, 0.3f, 0f);
    }

    /// <summary>A renderer of a carried part on its own object, off (and casting no shadow) until the part is in use.</summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, params string[] materials)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials.Select(Materials.Get).ToArray();
        r.CastShadows = false;
        r.Enabled = false;
        return r;
    }

    /// <summary>A white standing text with an outline, off until it is used.</summary>
    private static TextMesh OffText(Transform parent, string name, Vector3 at, float size, Color outline, float outlineWidth)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var text = go.AddComponent<TextMesh>();
        text.CharacterSize = size;
        text.Color = Color.White;
        text.OutlineColor = outline;
        text.OutlineWidth = outlineWidth;
        text.Enabled = false;
        return text;
    }

    private static void BuildClockIcon(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(110f, 110f);
        var image = root.AddComponent<Image>();
        image.Sprite = GameIcons.Icon("clock");
    }
}

/// <summary>
/// Turns the settler's animator state into a pose every frame: breathing while idle, steps while walking, a
/// flinch away from a hit, arms up while falling or flying, a head-first dive, and the face that goes with it.
/// </summary>
public sealed class SettlerPoser : Behaviour
{
    public Settler? settler;

    /// <summary>The transform between the bone and the body model that the poses turn and squash.</summary>
    public Transform? pose;

    private readonly float[] _shapes = new float[5];
    private float _hitX, _hitZ;
    private string _lastState = "";

    protected override void LateUpdate()
    {
        var s = settler;
        var animator = s?.animator;
        if (s == null || animator == null || pose == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        float t = info.NormalizedTime;
        float phase = t - MathF.Floor(t);
        Array.Clear(_shapes);
        var euler = Vector3.Zero;
        var scale = Vector3.One;
        var offset = Vector3.Zero;
        bool showFace = false;
        switch (info.Name)
        {
            case "Walk":
                float step = MathF.Sin(phase * MathF.Tau);
                _shapes[SettlerLooks.StepLeftShape] = MathF.Max(0f, step) * 100f;
                _shapes[SettlerLooks.StepRightShape] = MathF.Max(0f, -step) * 100f;
                offset.Y = MathF.Abs(step) * 0.03f;
                break;
            case "TakeHit":
                if (_lastState != info.Name)
                {
                    _hitX = animator.GetFloat(Settler.XAxisFloat);
                    _hitZ = animator.GetFloat(Settler.YAxisFloat);
                }
                float k = MathF.Sin(MathF.Min(1f, t) * MathF.PI);
                // away from the side the hit came from; the pose's axes are the world's turned half round
                euler = new Vector3(_hitZ * 25f * k, 0f, -_hitX * 25f * k);
                _shapes[SettlerLooks.FlinchShape] = k * 100f;
                showFace = true;
                break;
            case "Fall":
                _shapes[SettlerLooks.ArmsUpShape] = MathF.Min(1f, t * 3f) * 100f;
                scale = new Vector3(0.95f, 1.08f, 0.95f);
                showFace = true;
                break;
            case "Propeller":
                _shapes[SettlerLooks.ArmsUpShape] = 100f;
                offset.Y = MathF.Sin(phase * MathF.Tau) * 0.02f;
                showFace = true;
                break;
            case Settler.FearTrigger:
                // a shiver with the arms half up
                offset.X = MathF.Sin(phase * MathF.Tau * 2f) * 0.015f;
                _shapes[SettlerLooks.ArmsUpShape] = 55f;
                _shapes[SettlerLooks.FlinchShape] = 60f;
                showFace = true;
                break;
            case Settler.Freeze1Trigger:
            case Settler.Freeze2Trigger:
                // stiff in the ice, caught in one of two poses
                _shapes[info.Name == Settler.Freeze1Trigger ? SettlerLooks.ArmsUpShape : SettlerLooks.ArmsForwardShape] = 45f;
                _shapes[SettlerLooks.FlinchShape] = 30f;
                scale = new Vector3(1.02f, 0.97f, 1.02f);
                showFace = true;
                break;
            case Settler.DiveState:
            case Settler.DiveBombState:
                float lean = MathF.Min(1f, t * 2f);
                _shapes[SettlerLooks.ArmsForwardShape] = lean * 100f;
                euler = new Vector3(info.Name == Settler.DiveState ? 70f * lean : 20f * lean, 0f, 0f);
                if (info.Name == Settler.DiveBombState) scale = new Vector3(1f, 1f - 0.25f * lean, 1f);
                showFace = true;
                break;
            case Settler.WaveState:
                // waving both arms over the head while the propeller offers it
                _shapes[SettlerLooks.ArmsUpShape] = 60f + 40f * MathF.Sin(phase * MathF.Tau * 2f);
                offset.Y = MathF.Abs(MathF.Sin(phase * MathF.Tau * 2f)) * 0.03f;
                showFace = true;
                break;
            default:
                // idle: a slow breath
                float breath = MathF.Sin(phase * MathF.Tau);
                scale = new Vector3(1f - breath * 0.015f, 1f + breath * 0.025f, 1f - breath * 0.015f);
                break;
        }
        _lastState = info.Name;
        if (!s.isCollectable) showFace = true;
        pose.LocalRotation = QuaternionExt.Euler(euler);
        pose.LocalScale = scale;
        pose.LocalPosition = SettlerLooks.PoseRest + offset;
        var mesh = s.mesh;
        if (mesh != null)
            for (int i = 0; i < _shapes.Length; i++) mesh.SetBlendShapeWeight(i, _shapes[i]);
        var face = s.faceMesh;
        if (face != null)
        {
            if (face.Enabled != showFace) face.Enabled = showFace;
            if (showFace) face.SetBlendShapeWeight(SettlerLooks.HappyShape, SettlerFace.GetOffset(face).Y >= SettlerFace.CollectedRow ? 100f : 0f);
        }
    }
}
