/*
 * Covers a settler from its set-up to its collection. Some tests open a board and read the settler
 * that stands on a cell; others call the static rules for tilt and hit reaction with plain
 * numbers. Leaning, flinching, bonus seconds and walking run over time, so those tests step frames
 * between the action and the check. A brick reaches a settler through the fixture's drag, while
 * the two-pusher test fills pushingColliders and starts the coroutine itself.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Dragging;

/// <summary>Settlers on the board: set-up, layers, leaning, the hit reaction, bonus seconds and collection.</summary>
public sealed class SettlerTests : DragFixture
{
    private Settler SettlerAt(int x, int y) => CellAt(x, y).PlacedSettler!;

    /// <summary>
    /// The lone brick sits in the corner (0, 0), so settlers passed in need another cell.
    /// </summary>
    private void OpenWith(params SettlerConfig[] settlers)
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(0, 0, 0, 2));
        r.Settlers.AddRange(settlers);
        Open(r);
    }

    [Fact]
    public void ASettlerStandsOnItsCellInItsColourOnTheOtherColoursLayer()
    {
        OpenWith(Man(2, 2, 15), Man(3, 3, 4));
        var star = SettlerAt(2, 2);
        var plain = SettlerAt(3, 3);
        Assert.Same(CellAt(2, 2), star.placedCell);
        Assert.Same(star, CellAt(2, 2).settler);
        Assert.True(star.isCollectable);
        Assert.Equal("OtherColors", LayerOf(star.boxCollider!));
        Assert.Equal("Settler", LayerOf(star.capsuleCollider!));
        Assert.Equal(Settler.SettlerTag, star.GameObject.Tag);
        // Colour 15 is the star form of colour 5: it wears the same material, and the star hat
        // marks the difference.
        var five = Config.ColorMaterials[5].Get();
        Assert.Same(five, star.mesh!.GetSharedMaterial(0));
        Assert.True(star.starHat!.GameObject.ActiveSelf);
        Assert.Same(five, star.starHat.GetSharedMaterial(0));
        Assert.False(plain.starHat!.GameObject.ActiveSelf);
        Assert.False(star.faceMesh!.Enabled);
        Assert.Equal(Settler.IdleState, star.animator!.CurrentState(0));
        Assert.Equal(Vector2.Zero, new Vector2(star.Transform.Position.X - CellAt(2, 2).Transform.Position.X, star.Transform.Position.Z - CellAt(2, 2).Transform.Position.Z));
    }

    /// <summary>
    /// The last two numbers are the colour in the hand and its partner's colour, with -1 for none.
    /// Where both match, as with 4, 4, 4, the held colour wins over the partner's.
    /// </summary>
    [Theory]
    [InlineData(5, 5, -1, "HeldColor")]
    [InlineData(15, 5, -1, "OtherColors")] // a star is not of the plain colour
    [InlineData(13, 13, -1, "HeldColor")]
    [InlineData(3, 6, 3, "CombinedColor")]
    [InlineData(4, 4, 4, "HeldColor")]
    [InlineData(7, -1, -1, "OtherColors")]
    public void TheContactLayerFollowsTheHeldColours(int color, int held, int partner, string layer)
    {
        OpenWith(Man(2, 2, color));
        var s = SettlerAt(2, 2);
        s.SetCollisionLayer(held, partner);
        Assert.Equal(layer, LayerOf(s.boxCollider!));
    }

    [Fact]
    public void InAnElevatorBothCollidersAreOff()
    {
        // No settler is placed; the test makes its own from the template and passes Init an
        // elevator instead of a cell.
        OpenWith();
        var go = GameObject.Instantiate(Templates.Get(SettlerLooks.TemplatePath)!);
        var s = go.GetComponent<Settler>()!;
        var elevator = new GameObject("Elevator").AddComponent<Skelvane.Game.Obstacles.Elevator>();
        s.Init(1, 0, elevator, null, -1, null, -1, -1, -1);
        Assert.True(s.IsElevator);
        Assert.False(s.boxCollider!.Enabled);
        Assert.False(s.capsuleCollider!.Enabled);
        Assert.Null(s.placedCell);
    }

    /// <summary>
    /// The angles grow with the distance, 35 degrees a tenth times ten: 0.1 gives 3.5 and 0.05
    /// gives 1.75. A push of (0.6, -0.8) splits the 1.75 into 0.8 × 1.75 = 1.4 about x, with the
    /// sign of z reversed, and 0.6 × 1.75 = 1.05 about z. The turn of 180 about y stays fixed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.1f, 0f, 180f, 3.5f)]
    [InlineData(0f, 1f, 0.1f, -3.5f, 180f, 0f)]
    [InlineData(0.6f, -0.8f, 0.05f, 1.4f, 180f, 1.05f)]
    public void TheTiltLeansAlongThePush(float x, float z, float dist, float ex, float ey, float ez)
    {
        var tilt = Settler.GetTiltAngles(new Vector3(x, 0f, z), dist);
        Assert.Equal(ex, tilt.X, 3);
        Assert.Equal(ey, tilt.Y, 3);
        Assert.Equal(ez, tilt.Z, 3);
    }

    private static Collider Pusher(Vector3 at)
    {
        var go = new GameObject("Pusher");
        go.Transform.Position = at;
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void TwoPushersLeanTheSettlerAlongTheirSumAtMostATenthAndItStandsUpWhenTheyAreGone()
    {
        OpenWith(Man(2, 2, 4));
        var s = SettlerAt(2, 2);
        var bone = s.boneParent!;
        var start = bone.Position;
        // One pusher stands on the -x side and one on the -z side at equal distance, so their
        // pushes add up to a diagonal toward +x and +z.
        var left = Pusher(start + new Vector3(-1f, 0.5f, 0f));
        var behind = Pusher(start + new Vector3(0f, 0.5f, -1f));
        s.pushingColliders.Add(left);
        s.pushingColliders.Add(behind);
        // The handle is stored as well as started, since the coroutine's end is recognised below
        // by pushBackCR being null.
        s.pushBackCR = s.StartCoroutine(s.GetPushedBack());
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            Host.Step(Frame);
            var flat = new Vector2(bone.Position.X - start.X, bone.Position.Z - start.Z);
            // The peak is kept over all frames, so an overshoot that settles back would still
            // break the limit.
            most = MathF.Max(most, flat.Length());
        }
        var lean = new Vector2(bone.Position.X - start.X, bone.Position.Z - start.Z);
        Assert.True(lean.Length() > Settler.MaxLean / 2f);
        Assert.True(most <= Settler.MaxLean + 1e-5f);
        // away from both: along +x and +z alike
        Assert.Equal(lean.X, lean.Y, 3);
        Assert.True(lean.X > 0f);
        Assert.NotEqual(Quaternion.Identity, bone.LocalRotation);

        // a pusher destroyed without a word, the other switched off: both are dropped and the settler stands up
        EngineObject.Destroy(left.GameObject);
        // This collider still exists but is disabled, so a check for destroyed colliders alone
        // would leave it in the list.
        behind.Enabled = false;
        Frames(12);
        Assert.Empty(s.pushingColliders);
        Assert.Null(s.pushBackCR);
        Assert.Equal(Settler.BoneRestPosition, bone.LocalPosition);
        // Rotations are compared by dot product, where a value near 1 means the same orientation
        // despite rounding.
        Assert.True(Quaternion.Dot(QuaternionExt.Euler(Settler.BoneRestEuler), bone.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void ABrickPushedAgainstASettlerLeansItAwayAndItIsStopped()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(0, 2, 0, 2));
        r.Settlers.Add(Man(2, 2, 4));
        Open(r);
        var brick = BrickAt(0, 2);
        var s = SettlerAt(2, 2);
        var rest = s.boneParent!.Position;
        Drag(P(0, 2), P(3, 2), release: false);
        Assert.True(brick.Transform.Position.X < s.Transform.Position.X - 0.5f, "the settler did not stop the brick");
        // The brick comes from the -x side, so the bone must shift toward +x.
        Assert.True(s.boneParent.Position.X > rest.X + 0.05f, "the settler did not lean away");
        // Pulls the brick back from the settler and lets go, which must take it out of the
        // pushers.
        Drag(P(1, 2), P(0, 2), steps: 4, release: true);
        Frames(20);
        Assert.Equal(Settler.BoneRestPosition, s.boneParent.LocalPosition);
        // Either of the two cells is a valid landing place, depending on where the brick was let
        // go.
        Assert.Same(brick, CellAt(1, 2).AssignedBrick ?? CellAt(0, 2).AssignedBrick);
    }

    /// <summary>
    /// The columns are the relative velocity, the direction toward the settler, the contact's
    /// offset and the expected answer. Each refused row changes the first one in one respect: the
    /// glancing row is still fast, about 21.2 in length, so its angle is what refuses it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool> Hits => new()
    {
        { new Vector3(20f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(-0.2f, 0f, 0f), true },    // head-on and hard
        { new Vector3(20f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(0.2f, 0f, 0f), false },   // from behind
        { new Vector3(15f, 0f, 15f), new Vector3(1f, 0f, 0f), new Vector3(-0.2f, 0f, 0f), false },  // glancing (45°)
        { new Vector3(9f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(-0.2f, 0f, 0f), false },    // too slow
        { new Vector3(20f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(-0.3f, 0f, 1.6f), false }, // contact too far aside
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void OnlyAHardHeadOnHitMakesTheSettlerFlinch(Vector3 relativeVelocity, Vector3 towardSelf, Vector3 contactOffset, bool flinches)
    {
        Assert.Equal(flinches, SettlerHitController.Reacts(relativeVelocity, towardSelf, contactOffset, out var side));
        // The side is checked for a flinch alone; it is a unit vector toward -x, where the contact
        // lies.
        if (flinches) Assert.Equal(new Vector2(-1f, 0f), side);
    }

    [Fact]
    public void ABrickFlungIntoASettlerMakesItFlinch()
    {
        var r = Record(7, 3);
        r.Seats.Add(Seat(0, 1, 0, 2));
        r.Settlers.Add(Man(4, 1, 4));
        Open(r);
        var s = SettlerAt(4, 1);
        string? seen = null;
        // Latches the first TakeHit, because the state may have passed by the time the test looks.
        // Other states leave the variable null.
        s.animator!.StateChanged += (_, _, state) => seen ??= state == "TakeHit" ? state : null;
        Press(ScreenOf(0, 1));
        // A single pointer jump past the settler gives the brick the speed that a drag in small
        // steps would not.
        MoveTo(ScreenOf(6, 1), 30);
        Assert.Equal("TakeHit", seen);
        Lift();
    }

    [Fact]
    public void BonusSecondsFlyOnceAndHoldTheCountdownWhileTheyFly()
    {
        var man = Man(2, 2, 4);
        man.ExtraTime = 5;
        OpenWith(man);
        var s = SettlerAt(2, 2);
        var bonus = s.extraTime!;
        Assert.Equal("+5", bonus.timerText!.Text);
        Assert.True(bonus.timerText.Enabled && bonus.timeMesh!.Enabled);
        float duration = Level.LevelTimer!.duration;

        // Sent twice on purpose: one lock, one tick and 5 seconds rather than 10 show that the
        // second call does nothing.
        s.SendHeldObjects();
        s.SendHeldObjects();
        Assert.Equal(1, Level.TimerLockCount);
        // Long enough for the flight to end, which releases the countdown and adds the seconds.
        Frames(75);
        Assert.Equal(0, Level.TimerLockCount);
        Assert.Equal(duration + 5f, Level.LevelTimer.duration);
        Assert.Equal(1, Count(SoundType.ClockTick));
        Assert.Equal(0f, bonus.timeMesh.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ACollectedSettlerLeavesItsCellAndTheBoardAndFallsIntoTheSeat()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(0, 0, 0, 2));
        r.Settlers.Add(Man(2, 2, 2));
        // A frozen bystander with an ice count of 2; the collection of the other settler must
        // bring it down to 1.
        var frozen = Man(3, 3, 5);
        frozen.IceCount = 2;
        r.Settlers.Add(frozen);
        Open(r);
        var s = SettlerAt(2, 2);
        var ice = SettlerAt(3, 3);
        Assert.True(ice.IsFrozen);
        var brick = BrickAt(0, 0);
        var seat = brick.fallingPositions[0].Transform;
        // Set by hand so that the later check can show that the fall clears it.
        s.isAnimating = true;
        Assert.Null(s.Collect(seat)); // from the board it falls on its own timers

        // The board and the cell let go at once, before any frame runs, so the cell is free while
        // the settler is still falling.
        Assert.DoesNotContain(s, Board.settlers);
        Assert.Null(CellAt(2, 2).PlacedSettler);
        Assert.Null(CellAt(2, 2).settler);
        Assert.True(CellAt(2, 2).IsAvailable);
        Assert.False(s.isCollectable);
        Assert.False(s.boxCollider!.Enabled || s.capsuleCollider!.Enabled);
        Assert.Equal(SettlerFace.CollectedRow, SettlerFace.GetOffset(s.faceMesh!).Y);
        Assert.Equal(1, ice.freeze!.count); // the others heard of it

        Frames(3);
        Assert.True(s.faceMesh!.Enabled); // the happy face while it falls
        Frames(40);
        Assert.False(s.isAnimating);
        Assert.False(s.Exists());
        Assert.Equal(1, Count(SoundType.Gate));
    }

    [Fact]
    public void AWalkShowsForMostOfItsStep()
    {
        OpenWith(Man(2, 2, 1));
        var s = SettlerAt(2, 2);
        s.Walk(0.5f);
        Host.Step(Frame);
        Assert.Equal("Walk", s.animator!.CurrentState(0));
        // The walk flag drops first; the ten frames after it give the animator time to get back to
        // idle.
        Frames(30);
        Assert.False(s.animator.GetBool(Settler.WalkBool));
        Frames(10);
        Assert.Equal(Settler.IdleState, s.animator.CurrentState(0));
    }
}
