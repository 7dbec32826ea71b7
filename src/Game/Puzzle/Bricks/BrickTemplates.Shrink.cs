/*
 * Builds the meshes that stand in for a brick's looks while it shrinks. ShapeLook keeps one
 * delegate per shape and Build hands it to each brick's ShrinkHandler, so the closure holds only
 * the seats and finds the brick through the handler it is passed. Each call makes one feature's
 * part, mostly through Fold.
 */
using System.Numerics;
using Skelvane.Engine;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Puzzle;

public static partial class BrickTemplates
{
    /// <summary>
    /// Makes a brick's folding copies for the shrink, one look at a time, under a "Shrink" object that stands where
    /// the brick's own looks do (they hide while it shrinks). Shared by every brick of the shape.
    /// </summary>
    private static Func<ShrinkHandler, ShrinkHandler.Feature, MeshRenderer?> ShrinkPartMaker(Vector2Int[] seats) => (handler, feature) =>
    {
        var root = handler.GameObject;
        // The first feature asked for creates the holder and later ones find it by name. Seats
        // ride 0.5 above the tile, so -SeatLift puts its origin at the tile's top, like
        // CenterPoint.
        var holder = root.Transform.Find("Shrink")?.GameObject ?? Child(root, "Shrink", new Vector3(0f, -SeatLift, 0f));
        var top = new Vector3(0f, BrickMeshes.BodyTop, 0f);
        // Material names repeat those of the resting looks in Build, so a change there belongs
        // here too. The socket is drawn unfolded, and a feature without a case gives null.
        return feature switch
        {
            ShrinkHandler.Feature.Brick => Fold(holder, "Body", BrickMeshes.Body(seats), seats, Vector3.Zero, "Color_Red", "Hole_Red", "Brick_Rim"),
            ShrinkHandler.Feature.Hidden => Fold(holder, "Hidden", BrickMeshes.HiddenShell(seats), seats, Vector3.Zero, "Hidden_Shell", "Hidden_Band"),
            ShrinkHandler.Feature.Ice => Fold(holder, "Ice", BrickMeshes.IceBlock(seats), seats, Vector3.Zero, "Ice"),
            ShrinkHandler.Feature.Layer => Fold(holder, "Inner", BrickMeshes.InnerBody(seats), seats, Vector3.Zero, "Color_Blue", "Hole_Blue", "Brick_Rim"),
            ShrinkHandler.Feature.Outline => Fold(holder, "Outline", BrickMeshes.Outline(seats), seats, Vector3.Zero, "Outline"),
            ShrinkHandler.Feature.Stone => Fold(holder, "Rock", BrickMeshes.Rock(seats), seats, Vector3.Zero, "Rock_Stone", "Rock_Pebble"),
            ShrinkHandler.Feature.Plug => Fold(holder, "Plug", BrickMeshes.OutletPlate, seats, top, "Plug_0"),
            ShrinkHandler.Feature.Socket => Draw(Child(holder, "Socket", top, false), BrickMeshes.Socket, "Socket"),
            _ => null,
        };
    };

    /// <summary>
    /// The part is returned on an inactive child.
    /// </summary>
    private static SkinnedMeshRenderer Fold(GameObject holder, string name, Mesh rest, Vector2Int[] seats, Vector3 at, params string[] materials)
    {
        var renderer = Draw<SkinnedMeshRenderer>(Child(holder, name, at, false), ShrinkMeshes.Folded(rest, seats), materials);
        // Matched by name, so renaming the outline part would make it cast shadows, unlike the
        // resting outline.
        if (name == "Outline") renderer.CastShadows = false;
        return renderer;
    }
}
