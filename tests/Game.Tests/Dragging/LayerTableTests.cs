/*
 * Checks the layer table first as data and then through real drags. The first two tests call
 * PuzzleLayers.Apply and read the result through Layers.Collide or the Touching list. The others
 * open a small board, hold a brick and look at the layers that the brick and the settlers are
 * given while it is in the hand. Ear sits on a brick's own object and records the colliders that
 * its trigger reports.
 */
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Dragging;

/// <summary>The board's layer table, and what it means for a dragged brick.</summary>
public sealed class LayerTableTests : DragFixture
{
    [Theory]
    // what stops the held brick
    [InlineData("HeldColor", "Wall", true)]
    [InlineData("HeldColor", "Crate", true)]
    [InlineData("HeldColor", "OtherColors", true)]
    [InlineData("HeldColor", "HeldColor", true)]
    [InlineData("HeldColor", "Settler", true)]
    [InlineData("CombinedColor", "Wall", true)]
    [InlineData("DisabledBrick", "OtherColors", true)]
    [InlineData("Filled", "Wall", true)]
    // what its trigger reaches
    [InlineData("CombinedColor", "CombinedColor", true)]
    [InlineData("HeldColor", "CombinedColor", true)]
    [InlineData("HeldColor", "Cell", true)]
    // what lets it pass
    [InlineData("HeldColor", "ColorPathHeld", false)]
    [InlineData("CombinedColor", "ColorPathHeld", false)]
    [InlineData("HeldColor", "ColorPathCombined", false)]
    [InlineData("DisabledBrick", "DisabledBrick", false)]
    [InlineData("OtherColors", "OtherColors", false)]
    [InlineData("Wall", "OtherColors", false)]
    [InlineData("HeldColor", "DragPlane", false)]
    [InlineData("HeldColor", "Outline", false)]
    [InlineData("HeldColor", "HideOnFall", false)]
    [InlineData("Settler", "Settler", false)]
    // left alone: the catch-all and the menu's layers
    [InlineData("Default", "HeldColor", true)]
    [InlineData("Default", "JumpTrigger", true)]
    public void TheTableSaysWhichLayersTouch(string a, string b, bool touch)
    {
        PuzzleLayers.Apply();
        // Asked in both orders, since a pair must give the same answer whichever layer is named
        // first.
        Assert.Equal(touch, Layers.Collide(Layers.NameToLayer(a), Layers.NameToLayer(b)));
        Assert.Equal(touch, Layers.Collide(Layers.NameToLayer(b), Layers.NameToLayer(a)));
    }

    [Fact]
    public void EveryTouchingPairNamesKnownLayersOnceWithAReason()
    {
        PuzzleLayers.Apply();
        var seen = new HashSet<(string, string)>();
        foreach (var (a, b, why) in PuzzleLayers.Touching)
        {
            Assert.Contains(a, PuzzleLayers.Governed);
            Assert.Contains(b, PuzzleLayers.Governed);
            Assert.False(string.IsNullOrWhiteSpace(why));
            // The names are put in ordinal order before they are stored, so (Wall, HeldColor) and
            // (HeldColor, Wall) both become (HeldColor, Wall) and the second Add returns false.
            Assert.True(seen.Add(string.CompareOrdinal(a, b) <= 0 ? (a, b) : (b, a)), $"{a} and {b} are listed twice");
        }
    }

    /// <summary>Remembers what the brick's own object heard through its trigger.</summary>
    private sealed class Ear : Behaviour, ITriggerEnterHandler
    {
        public readonly List<Collider> Heard = [];
        public void OnTriggerEnter(Collider other) => Heard.Add(other);
    }

    [Fact]
    public void TheHeldBrickReachesSettlersOfItsColourAndIsStoppedByTheOthers()
    {
        var r = Record(7, 5);
        // Both bricks have colour 2; the settler in the first brick's row shares it, while the one
        // in the other row has colour 5.
        r.Seats.Add(Seat(0, 1, 0, 2));
        r.Seats.Add(Seat(0, 3, 0, 2));
        r.Settlers.Add(Man(3, 1, 2));
        r.Settlers.Add(Man(3, 3, 5));
        Open(r);
        var toOwn = BrickAt(0, 1);
        var toOther = BrickAt(0, 3);
        var own = CellAt(3, 1).PlacedSettler!;
        var other = CellAt(3, 3).PlacedSettler!;
        var ear = toOwn.GameObject.AddComponent<Ear>();
        var ear2 = toOther.GameObject.AddComponent<Ear>();

        // The brick stays in the hand, because the settler's contact layer is checked as it stands
        // during the hold.
        Drag(P(0, 1), P(3, 1), release: false);
        Assert.Equal("HeldColor", LayerOf(own.boxCollider!));
        Assert.Contains(own.boxCollider!, ear.Heard);
        Lift();
        Frames(30);

        Drag(P(0, 3), P(3, 3), release: false);
        Assert.Equal("OtherColors", LayerOf(other.boxCollider!));
        // The brick was sent to the settler's own cell, so ending more than half a unit short
        // shows that it was blocked.
        Assert.True(toOther.Transform.Position.X < other.Transform.Position.X - 0.5f, "a settler of another colour did not stop the brick");
        Lift();
    }

    [Fact]
    public void ABrickWithPickingDisablersIsHeldOnTheDisabledLayer()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(1, 1, 0, 2));
        Open(r);
        var brick = BrickAt(1, 1);
        // One entry in PickingDisablers is enough: the brick can still be selected, but it goes to
        // DisabledBrick instead of HeldColor.
        brick.PickingDisablers.Add(new GameObject("Cover"));
        Press(ScreenOf(1, 1));
        Assert.Same(brick, Hand.selectedBrick);
        Assert.Equal("DisabledBrick", LayerOf(brick));
        Lift();
        // Letting go returns it to the resting layer even though the disabler is still listed.
        Assert.Equal("OtherColors", LayerOf(brick));
    }
}
