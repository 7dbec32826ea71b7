/*
 * Opens a one-brick, one-settler level in the real game scene and checks when the tutorial's hand
 * and ghost appear, move, hide and return. Tests that expect the hand first wait until Shown is
 * true, so the delays after that count from its appearance. Time advances only by stepping the
 * host, which makes the durations simulated seconds.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Filling;

/// <summary>The first level's hand and ghost.</summary>
public sealed class TutorialTests : PlayFixture
{
    /// <summary>
    /// By default the settler matches the brick's colour 1; passing 4 leaves the brick without a
    /// settler of its colour.
    /// </summary>
    private static LevelConfig FirstLevel(int settlerColor = 1)
    {
        var record = Board(4, 4);
        record.Seats.Add(Seat(0, 0, 0, 1));
        record.Settlers.Add(Man(2, 3, settlerColor));
        return record;
    }

    private static FTUE Tutorial => FTUE.Instance!;

    /// <summary>
    /// Covers only the canvas that holds the hand; the ghost is a separate object, so tests check
    /// its active state on its own.
    /// </summary>
    private static bool Shown => Tutorial.Canvas!.GameObject.ActiveSelf;

    [Fact]
    public void The_hand_shows_on_the_first_level_and_ends_when_its_settler_is_taken()
    {
        Play(FirstLevel());
        Assert.True(Until(() => Shown, 0.5f));
        var hand = Tutorial.Hand!;
        var start = hand.AnchoredPosition;
        Assert.Same(SettlerAt(2, 3), Tutorial.settler);
        RunFor(0.5f);
        Assert.True(Tutorial.silhouette!.ActiveSelf); // the ghost follows the hand after 0.4 s
        // In total 0.5 + 0.7 = 1.2 s have passed: 0.4 still, 0.4 moving and 0.35 until the press
        // make 1.15, leaving a margin of only 0.05 s.
        RunFor(0.7f); // moved for 0.4 s, then the press after 0.35 s
        Assert.NotEqual(start, hand.AnchoredPosition);
        Assert.True(Tutorial.handAnimator!.GetBool(FTUE.ClickParameter));

        Assert.True(BrickAt(0, 0).GetNearestEmptyPlace(Tutorial.settler!, true));
        Frames(2);
        Assert.False(Shown);
        Assert.False(Tutorial.silhouette!.ActiveSelf);
        Assert.True(Tutorial.IsFinished);
        // Long enough to catch the hand coming back after the settler was taken.
        RunFor(1f);
        Assert.False(Shown);
    }

    [Fact]
    public void The_fingertip_goes_from_the_brick_to_the_settler_as_the_window_shows_them()
    {
        // a window at half the canvas's reference size: hand points must carry the canvas's scale
        Play(FirstLevel());
        Assert.True(Until(() => Shown, 0.5f));
        var hand = Tutorial.Hand!;
        Vector2 OnScreen(Vector3 world) { var p = Camera.Main!.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }
        // The hand's position is compared directly with the camera's screen point, so both must be
        // in window pixels; the tests allow 2.
        Vector2 Fingertip() => new(hand.Transform.Position.X, hand.Transform.Position.Y);
        Frames(1);
        Assert.True(Vector2.Distance(OnScreen(BrickAt(0, 0).Transform.Position), Fingertip()) < 2f,
            $"the hand starts at {Fingertip()}, the brick is at {OnScreen(BrickAt(0, 0).Transform.Position)}");
        // Lands between the end of the move at 0.8 s and the press at about 1.15 s, while the hand
        // rests on the settler.
        RunFor(0.95f); // 0.4 s still, 0.4 s of moving
        Assert.True(Vector2.Distance(OnScreen(Tutorial.settler!.Transform.Position), Fingertip()) < 2f,
            $"the hand ends at {Fingertip()}, the settler is at {OnScreen(Tutorial.settler!.Transform.Position)}");
    }

    public enum NoHand { AfterAWin, OtherLevelNumber, NoSettlerOfTheColour }

    [Theory]
    [InlineData(NoHand.AfterAWin)]
    [InlineData(NoHand.OtherLevelNumber)]
    [InlineData(NoHand.NoSettlerOfTheColour)]
    public void No_hand(NoHand why)
    {
        // Both values are set before Play so that the level opens with them.
        if (why == NoHand.AfterAWin) FTUE.FtueDone = true;
        if (why == NoHand.OtherLevelNumber) Level.selectedIndex = 2;
        Play(FirstLevel(why == NoHand.NoSettlerOfTheColour ? 4 : 1));
        // Well past the 0.5 s in which other tests expect the hand, so a late one would be caught.
        RunFor(1.5f);
        Assert.False(Shown);
        Assert.False(Tutorial.silhouette!.ActiveSelf);
    }

    [Fact]
    public void A_timer_lock_hides_the_hand_until_it_is_released()
    {
        var level = Play(FirstLevel());
        Assert.True(Until(() => Shown, 0.5f));
        var popup = new object();

        level.SetTimerLock(popup, true);
        Frames(1);
        Assert.False(Shown);
        // Hiding the canvas is not enough: the sequence must stop too, and run again after the
        // release.
        Assert.False(Tutorial.HandSequence.IsActive);
        RunFor(1f);
        Assert.False(Shown);

        level.SetTimerLock(popup, false);
        Assert.True(Until(() => Shown, 0.2f));
        Assert.True(Tutorial.HandSequence.IsActive);
    }

    [Fact]
    public void Picking_the_brick_hides_the_hand_and_letting_go_starts_it_again()
    {
        Play(FirstLevel());
        Assert.True(Until(() => Shown, 0.5f));
        // After 1 s the ghost is already out, so the check that the press hides it means
        // something.
        RunFor(1f);
        var hand = Tutorial.Hand!;
        var p = Camera.Main!.WorldToScreenPoint(BrickAt(0, 0).Transform.Position);

        Input.Virtual.PointerDown(new Vector2(p.X, p.Y));
        Frames(1);
        Assert.False(Shown);
        Assert.False(Tutorial.silhouette!.ActiveSelf);
        Assert.False(Tutorial.HandSequence.IsActive);

        Input.Virtual.PointerUp();
        Frames(2);
        Assert.True(Shown);
        Assert.False(Tutorial.silhouette!.ActiveSelf); // the ghost waits 0.4 s again
        var start = hand.AnchoredPosition;
        // With the two frames before it this is about 0.33 s, still inside the 0.4 s wait, so a
        // restarted hand has not moved.
        RunFor(0.3f);
        Assert.Equal(start, hand.AnchoredPosition);
        Assert.False(Tutorial.Hand!.GetComponent<Animator>()!.GetBool(FTUE.ClickParameter));
    }
}
