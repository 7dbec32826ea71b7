using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A small person of one colour on a board cell or in an elevator's queue. Bricks of its colour take it in:
/// the filling of the brick counts the seat and runs <see cref="Collect"/>, which hands the settler to the
/// board, sends what it carries (bonus seconds, a key, scissors, a hammer) and lets it fall into the brick.
/// It can carry a bomb or be frozen, be pulled by the magnet or flown by the propeller, and it leans aside when
/// moving bricks brush past it.
/// </summary>
public sealed class Settler : BoardObject
{
    public const string SettlerTag = "Settler";

    // animator names
    public const string IdleState = "Idle", DiveState = "Dive", DiveBombState = "DiveBomb";
    public const string FallTrigger = "Fall", PropellerTrigger = "Propeller", TakeHitTrigger = "TakeHit";
    public const string WalkBool = "Walk", XAxisFloat = "X Axis", YAxisFloat = "Y Axis";
    public const string FearTrigger = "Fear", CalmTrigger = "Calm", Freeze1Trigger = "Freeze1", Freeze2Trigger = "Freeze2";
    public const string WaveState = "Wave1", StopWaveTrigger = "StopWave";

    /// <summary>Where the body model rests, and how it is turned there.</summary>
    public static readonly Vector3 BoneRestPosition = new(0f, 0.05f, -0.15f);
    public static readonly Vector3 BoneRestEuler = new(0f, 180f, 0f);

    /// <summary>The lean's largest distance, reached in ten frames of 0.01.</summary>
    public const float MaxLean = 0.1f;

    private static readonly WaitForSeconds Wait005 = new(0.05f), Wait02 = new(0.2f), Wait03 = new(0.3f);

    // ---- values ----

    /// <summary>0 to 9, 10 to 19 the star variant of the colour modulo 10.</summary>
    public int colorIndex;

    /// <summary>Can still be taken by a brick: false once collected (or taken by the clear-line pre-booster).</summary>
    public bool isCollectable = true;

    /// <summary>Falling or diving into the brick it completed; that brick's cap waits for it.</summary>
    public bool isAnimating;

    /// <summary>Delivered to a brick by the magnet or the propeller.</summary>
    public bool boosterPulled;

    public Crate? hiddenByCrate;
    public bool firstInElevator;
    public bool waving;

    /// <summary>The cell it stands on; none in an elevator queue and after a booster lifted it.</summary>
    public Cell? placedCell;

    // ---- parts ----

    /// <summary>The contact collider (a trigger), on a colour layer.</summary>
    public BoxCollider? boxCollider;

    /// <summary>The body collider (solid): it stops bricks.</summary>
    public CapsuleCollider? capsuleCollider;

    public SkinnedMeshRenderer? mesh;

    /// <summary>The face; its material's main texture offset selects the expression (y 0.5: collected).</summary>
    public MeshRenderer? faceMesh;

    public MeshRenderer? starHat;

    /// <summary>The body model's root: it leans when pushed and shrinks when falling.</summary>
    public Transform? boneParent;

    public Key? Key;
    public Hammer? hammer;
    public Animator? animator;
    public Bomb? bomb;
    public SettlerBonusTime? extraTime;
    public Elevator? elevator;
    public ScissorsController? ScissorsController;
    public FrozenSettler? freeze;

    /// <summary>Its bomb was carried off by the propeller and went off in the air.</summary>
    public bool bombPulled;

    /// <summary>Shown where the magnet pulls it out from under a crate.</summary>
    public Template? portalTemplate;

    /// <summary>Colliders pushing it now.</summary>
    public List<Collider> pushingColliders = new(4);

    /// <summary>The running push-back routine, or none.</summary>
    public Coroutine? pushBackCR;

    public bool IsElevator => elevator.IsAlive();
    public bool IsFrozen => freeze != null && freeze.count > 0;

    /// <summary>The bonus seconds it carries (0: none).</summary>
    public int BonusTime => extraTime != null ? extraTime.bonusTime : 0;

    private static GameConfig Config => BoardServices.GameConfig;

    // ---- set-up ----

    /// <summary>Once per settler record, by the board (with its cell) or by an elevator (with itself).</summary>
    public void Init(int colorId, int timer, Elevator? ownerElevator, LockNKeyConfig? lockNKeyConfig, int hammerID, Cell? placedCell,
        int scissorsColorId, int iceCount, int bonusTime)
    {
        this.placedCell = placedCell;
        if (placedCell != null) placedCell.PlacedSettler = this;
        elevator = ownerElevator;
        colorIndex = colorId;
        isCollectable = true;
        animator?.Play(IdleState, 0, GameRandom.Range(0f, 1f));
        if (boxCollider != null) boxCollider.GameObject.Layer = PuzzleLayers.Layer(GameLayers.OtherColors);
        if (ownerElevator != null)
        {
            if (boxCollider != null) boxCollider.Enabled = false;
            if (capsuleCollider != null) capsuleCollider.Enabled = false;
        }
        SetMaterial();
        if (faceMesh != null)
        {
            faceMesh.Enabled = false;
            // the face's own material copy and its offset, made here rather than in the frame of its collection
            SettlerFace.SetOffset(faceMesh, SettlerFace.GetOffset(faceMesh));
        }
        _fallOn ??= FallOn;
        _fallEnd ??= FallEnd;
        _destroySelf ??= DestroySelf;
        Key?.SetConfig(lockNKeyConfig, null, this, 0, false);
        hammer?.Init(hammerID);
        ScissorsController?.Init(scissorsColorId);
        freeze?.Init(iceCount);
        if (timer > 0) bomb?.SetBomb(timer, IsElevator);
        if (bonusTime > 0) extraTime?.Init(bonusTime, this);
    }

    /// <summary>Set-up that needs the whole board (the key finds its lock).</summary>
    public void InitFeatures() => Key?.Init();

    /// <summary>Clothes in the colour; a star colour also shows the star hat in it.</summary>
    public void SetMaterial()
    {
        if (colorIndex < 0) return;
        var m = Config.ColorMaterials.GetWrapped(colorIndex % 10);
        if (colorIndex > 9 && starHat != null)
        {
            starHat.GameObject.SetActive(true);
            if (m != null) starHat.SetSharedMaterial(0, m);
        }
        if (mesh != null && m != null) mesh.SetSharedMaterial(0, m);
    }

    /// <summary>
    /// The contact collider's layer for the held colours: "HeldColor" for the held brick's colour, "CombinedColor"
    /// for its partner's, else "OtherColors". Colours are compared whole: a star settler (13) is not of a plain 3.
    /// </summary>
    public void SetCollisionLayer(int colorIdx, int combinedBrickIdx)
    {
        if (boxCollider == null) return;
        string layer = colorIndex == colorIdx ? GameLayers.HeldColor
            : colorIndex == combinedBrickIdx ? GameLayers.CombinedColor
            : GameLayers.OtherColors;
        boxCollider.GameObject.Layer = PuzzleLayers.Layer(layer);
    }

    // ---- collection ----

    /// <summary>
    /// Taken by a brick through <paramref name="place"/> (its nearest seat): the board lets it go, what it
    /// carries is sent, and it dives (from an elevator) or falls (from the board) into the brick. The dive is
    /// returned for the brick to run; the fall runs on the settler's own timers, so that the frames of a
    /// collection allocate nothing.
    /// </summary>
    public IEnumerator? Collect(Transform place)
    {
        BoardServices.Board?.OnSettlerCollected(this);
        if (BonusTime > 0) extraTime!.GiveBonusTime();
        if (placedCell != null) placedCell.PlacedSettler = null;
        SetColliders(false);
        isCollectable = false;
        if (placedCell != null) placedCell.settler = null;
        if (faceMesh != null)
        {
            faceMesh.Transform.TweenLocalRotate(Vector3.Zero, 0.2f);
            var offset = SettlerFace.GetOffset(faceMesh);
            SettlerFace.SetOffset(faceMesh, new Vector2(offset.X, SettlerFace.CollectedRow));
        }
        SendHeldObjects();
        if (IsElevator) return DiveAnimation(place);
        Fall(place);
        return null;
    }

    /// <summary>Sends what it carries: bonus seconds, then the key, the scissors and the hammer (each does nothing when empty).</summary>
    public void SendHeldObjects()
    {
        if (BonusTime > 0) extraTime!.GiveBonusTime();
        Key?.SendKeyToTargetLock();
        ScissorsController?.SendScissorsToTargetRope();
        hammer?.HitCrate();
    }

    /// <summary>Another settler was collected: a frozen one takes a hit on its ice.</summary>
    public void OnOtherSettlerCollected()
    {
        if (IsFrozen) freeze!.DamageIce();
    }

    private void SetColliders(bool on)
    {
        if (boxCollider != null) boxCollider.Enabled = on;
        if (capsuleCollider != null) capsuleCollider.Enabled = on;
    }

    private IEnumerator DiveAnimation(Transform place)
    {
        if (bomb != null && bomb.BombCR != null) bomb.Defuse();
        var self = Transform.Position;
        var mirrored = self * 2f - place.Position;
        var flat = new Vector3(mirrored.X - self.X, 0f, mirrored.Z - self.Z);
        if (flat.LengthSquared() > 1e-10f) Transform.TweenRotate(QuaternionExt.LookRotation(flat), 0.2f).SetEase(Ease.Linear);
        animator?.Play(GameRandom.Range(0, 2) == 0 ? DiveState : DiveBombState, 0);
        yield return Wait03;

        elevator?.SetText();
        Transform.SetParent(place, true);
        var local = Transform.LocalPosition;
        float len = local.Length();
        var dir = len <= 1e-5f ? Vector3.Zero : local / len;
        float offset = Config.CharacterDiveOffset;
        Transform.TweenLocalMoveX(dir.X * offset, 0.2f).SetEase(Ease.OutSine);
        Transform.TweenLocalMoveZ(dir.Z * offset, 0.2f).SetEase(Ease.OutSine);
        yield return Wait02;

        Haptics.Light();
        var go = GameObject;
        Transform.TweenLocalMove(new Vector3(0f, -15f, 0f), 0.4f).SetEase(Config.fallCurve)
            .OnComplete(() => EngineObject.Destroy(go));
        Sounds.Play(SoundType.Gate);
        yield return Wait005;
        isAnimating = false;
    }

    // the fall's later steps, made at set-up
    private Transform? _fallPlace;
    private Action? _fallOn, _fallEnd, _destroySelf;

    /// <summary>Into the brick from the board: it turns to the brick and shrinks, 0.1 s later drops, and 0.1 s after that is done animating.</summary>
    private void Fall(Transform place)
    {
        if (bomb != null && bomb.BombCR != null) bomb.Defuse();
        Transform.SetParent(place, true);
        animator?.SetTrigger(FallTrigger);
        var toward = place.Parent != null ? place.Parent.Position : place.Position;
        var self = Transform.Position;
        var look = new Vector3(toward.X, self.Y, toward.Z);
        if (Vector3.DistanceSquared(look, self) > 1e-10f) Transform.LookAt(look);
        Transform.TweenLocalMoveX(0f, 0.2f).SetEase(Ease.OutSine);
        Transform.TweenLocalMoveZ(0f, 0.2f).SetEase(Ease.OutSine);
        boneParent?.TweenScale(0.5f, 0.3f).SetEase(Ease.Linear);
        _fallPlace = place;
        Tweens.DelayedCall(FallStep, _fallOn ??= FallOn);
    }

    private const float FallStep = 0.1f;

    private void FallOn()
    {
        if (!this.IsAlive()) return;
        Haptics.Light();
        float floor = (_fallPlace.IsAlive() ? _fallPlace!.Position.Y : Transform.Position.Y) - 15f;
        _fallPlace = null;
        Transform.TweenMoveY(floor, 0.4f).SetEase(Config.fallCurve).OnComplete(_destroySelf ??= DestroySelf);
        Sounds.Play(SoundType.Gate);
        Tweens.DelayedCall(FallStep, _fallEnd ??= FallEnd);
    }

    private void FallEnd()
    {
        if (this.IsAlive()) isAnimating = false;
    }

    private void DestroySelf() => EngineObject.Destroy(GameObject);

    // ---- elevator steps ----

    /// <summary>Walks for an elevator step: the walk shows for 0.8 of <paramref name="duration"/>.</summary>
    public Coroutine? Walk(float duration) => GameObject.ActiveInHierarchy ? StartCoroutine(WalkRoutine(duration)) : null;

    private IEnumerator WalkRoutine(float duration)
    {
        animator?.SetBool(WalkBool, true);
        yield return new WaitForSeconds(duration * 0.8f);
        animator?.SetBool(WalkBool, false);
    }

    // ---- boosters ----

    /// <summary>The magnet pulls this settler into <paramref name="targetBrick"/>.</summary>
    public void GetPulled(Brick targetBrick)
    {
        float jump = Vector3.Distance(targetBrick.Transform.Position, Transform.Position) / MathF.Max(1e-3f, Config.magnetPullSpeed);
        SetColliders(false);
        if (mesh != null) mesh.Enabled = true;
        boneParent?.GameObject.SetActive(true);
        if (!IsElevator)
        {
            StartCoroutine(JumpToMagnet(targetBrick, jump));
            return;
        }
        elevator!.SettlerPulled(this);
        Transform.TweenMoveY(1.5f, 0.2f).SetEase(Ease.Linear)
            .OnComplete(() => { if (this.IsAlive()) StartCoroutine(JumpToMagnet(targetBrick, jump)); });
    }

    private IEnumerator JumpToMagnet(Brick targetBrick, float jumpDuration)
    {
        placedCell = null;
        if (IsFrozen) freeze!.BreakIce();
        if (hiddenByCrate != null)
        {
            var template = portalTemplate ?? (Templates.Contains(Config.PortalTemplate.Name) ? Config.PortalTemplate.Get() : null);
            if (template != null)
            {
                var portal = GameObject.Instantiate(template, Transform.Position + Vector3.UnitY * 0.3f, Quaternion.Identity);
                portal.GetComponent<Portal>()?.Init(colorIndex);
            }
            Transform.Position += Transform.TransformDirection(-Vector3.UnitY);
            hiddenByCrate.RevealHidden();
            yield return Transform.TweenMoveY(1f, 0.2f).SetEase(Ease.Linear);
        }
        animator?.SetTrigger(FallTrigger);
        var self = Transform.Position;
        var away = self - targetBrick.Transform.Position;
        if (away.LengthSquared() > 1e-10f) Transform.TweenRotate(QuaternionExt.LookRotation(Vector3.Normalize(away)), 0.1f);
        Transform.Position += Transform.Up * 0.5f;
        if (boneParent != null)
        {
            boneParent.LocalEulerAngles = new Vector3(75f, 0f, 0f);
            boneParent.TweenLocalRotate(Vector3.Zero, jumpDuration).SetEase(Ease.Linear);
        }
        var land = targetBrick.boosterFallPoint != null ? targetBrick.boosterFallPoint.Position : targetBrick.Transform.Position;
        yield return Transform.TweenJump(land, 2f, 1, jumpDuration).SetEase(Ease.Linear);
        if (targetBrick.IsAlive()) targetBrick.GetNearestEmptyPlace(this, true);
        boosterPulled = true;
    }

    /// <summary>The propeller flies this settler into <paramref name="targetBrick"/> over <paramref name="flightDuration"/>.</summary>
    public Coroutine? PropellerFly(Brick targetBrick, float flightDuration) =>
        GameObject.ActiveInHierarchy ? StartCoroutine(PropellerRoutine(targetBrick, flightDuration)) : null;

    private IEnumerator PropellerRoutine(Brick targetBrick, float flightDuration)
    {
        SetColliders(false);
        if (IsElevator) elevator!.SettlerPulled(this);
        placedCell = null;
        if (BonusTime > 0) extraTime!.GiveBonusTime();
        float height = Config.propellerFlyHeight;
        animator?.SetTrigger(PropellerTrigger);
        yield return Transform.TweenMoveY(Transform.Position.Y + height, 0.2f).SetEase(Ease.Linear);
        var fall = targetBrick.boosterFallPoint != null ? targetBrick.boosterFallPoint.Position : targetBrick.Transform.Position;
        var target = fall + Vector3.UnitY * height;
        var self = Transform.Position;
        var mirrored = self * 2f - target;
        // it turns as it sets off, so that it lands the rise, the flight and the descent after the propeller reached it
        if (Vector3.DistanceSquared(mirrored, self) > 1e-10f)
            Transform.TweenRotate(QuaternionExt.LookRotation(Vector3.Normalize(mirrored - self)), 0.1f);
        yield return Transform.TweenMove(target, flightDuration).SetEase(Ease.Linear);
        yield return Transform.TweenMoveY(0.5f, 0.2f).SetEase(Ease.Linear);
        elevator = null;
        if (targetBrick.IsAlive()) targetBrick.GetNearestEmptyPlace(this, true);
        boosterPulled = true;
    }

    // ---- leaning ----

    /// <summary>The body tilt in degrees for a push along <paramref name="dir"/> over <paramref name="dist"/>.</summary>
    public static Vector3 GetTiltAngles(Vector3 dir, float dist) => new(dir.Z * -35f * dist, 180f, dir.X * 35f * dist);

    /// <summary>
    /// Leans away from the pushers while any touches and the settler is collectable, then goes back to rest
    /// over 0.1 s. Pushers that are gone or switched off are dropped every frame.
    /// </summary>
    public IEnumerator GetPushedBack()
    {
        var bone = boneParent;
        if (bone == null)
        {
            pushBackCR = null;
            yield break;
        }
        var start = bone.Position;
        var push = Vector3.Zero;
        int steps = 0;
        while (isCollectable)
        {
            DropGonePushers();
            if (pushingColliders.Count == 0) break;
            if (steps < 10) steps++;
            float dist = steps * 0.01f;
            for (int i = 0; i < pushingColliders.Count; i++) push += start - pushingColliders[i].Transform.Position;
            float len = push.Length();
            float x = len <= 1e-5f ? 0f : push.X / len;
            float z = len <= 1e-5f ? 0f : push.Z / len;
            push = new Vector3(x, start.Y, z);
            bone.Position = new Vector3(start.X + x * dist, start.Y * (1f + dist), start.Z + z * dist);
            bone.LocalRotation = QuaternionExt.Euler(GetTiltAngles(new Vector3(x, 0f, z), dist));
            yield return null;
        }
        var fromPosition = bone.LocalPosition;
        var fromRotation = bone.LocalRotation;
        var restRotation = QuaternionExt.Euler(BoneRestEuler);
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.DeltaTime / 0.1f);
            bone.LocalPosition = Vector3.Lerp(fromPosition, BoneRestPosition, t);
            bone.LocalRotation = Quaternion.Slerp(fromRotation, restRotation, t);
            if (t < 1f) yield return null;
        }
        pushBackCR = null;
    }

    private void DropGonePushers()
    {
        for (int i = pushingColliders.Count - 1; i >= 0; i--)
        {
            var c = pushingColliders[i];
            if (!c.IsAlive() || !c.IsActiveAndEnabled) pushingColliders.RemoveAt(i);
        }
    }
}
