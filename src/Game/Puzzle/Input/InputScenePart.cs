using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The hand's part of the game scene: the layer table, the input manager (the level finds it as its
/// <see cref="ILevelInput"/>) and the invisible drag plane at the height of a brick on its cell, which the
/// finger's ray lands on while a brick is dragged.
/// </summary>
public static class InputScenePart
{
    /// <summary>Half the drag plane's width: far beyond any board, so every ray through the screen meets it.</summary>
    public const float PlaneHalfSize = 500f;

    public static void Build(GameScene.Context context)
    {
        if (context.Root.GetComponentInChildren<ILevelInput>(true) != null) return;
        // without the game's board there is nothing to pick: the level then keeps its pointer-only stand-in
        if (context.Root.GetComponentInChildren<Board>(true) == null) return;
        var config = context.Level.gameConfig ?? BoardServices.GameConfig;
        Create(context.Root.Transform, context.BoardRoot.Position.Y + config.BrickCellOffset);
    }

    /// <summary>The input manager and its drag plane under <paramref name="parent"/>, the plane at world height <paramref name="planeHeight"/>.</summary>
    public static InputManager Create(Transform? parent, float planeHeight)
    {
        PuzzleLayers.Apply();
        var plane = new GameObject("DragPlane", parent) { Layer = PuzzleLayers.Layer(PuzzleLayers.DragPlane) };
        plane.Transform.Position = new Vector3(0f, planeHeight, 0f);
        var box = plane.AddComponent<BoxCollider>();
        // its top face is the plane
        box.Center = new Vector3(0f, -0.01f, 0f);
        box.Size = new Vector3(PlaneHalfSize * 2f, 0.02f, PlaneHalfSize * 2f);
        return new GameObject("InputManager", parent).AddComponent<InputManager>();
    }
}
