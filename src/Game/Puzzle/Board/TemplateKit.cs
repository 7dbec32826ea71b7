/*
 * Builds template objects in code: Child hangs a new object under a parent, Draw and Text add one
 * visual component to an object the caller already has, and Arrow does both steps itself.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>Small helpers for building object templates in code.</summary>
internal static class TemplateKit
{
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default, bool active = true)
    {
        var go = new GameObject(name, parent.Transform, active);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static Material? Mat(string name) => Materials.Get(name);

    public static T Draw<T>(GameObject go, Mesh mesh, params string[] materials) where T : MeshRenderer, new()
    {
        var r = go.AddComponent<T>();
        r.Mesh = mesh;
        // Slot order follows the argument order, and a name that Mat resolves to null leaves a
        // null slot; with no names the renderer's materials are not touched.
        var mats = new Material?[materials.Length];
        for (int i = 0; i < mats.Length; i++) mats[i] = Mat(materials[i]);
        if (mats.Length > 0) r.SharedMaterials = mats;
        return r;
    }

    public static MeshRenderer Draw(GameObject go, Mesh mesh, params string[] materials) => Draw<MeshRenderer>(go, mesh, materials);

    /// <summary>A world text; flat on the ground or standing (facing −z).</summary>
    public static TextMesh Text(GameObject go, float size, Color color, bool faceUp, string text = "")
    {
        var t = go.AddComponent<TextMesh>();
        t.CharacterSize = size;
        t.Color = color;
        t.FaceUp = faceUp;
        t.Text = text;
        t.OutlineColor = new Color(0.1f, 0.08f, 0.2f, 0.85f);
        t.OutlineWidth = 0.12f;
        return t;
    }

    /// <summary>A flat arrow sprite pointing along (dx, dz).</summary>
    public static SpriteRenderer Arrow(GameObject parent, string name, Vector3 position, float dx, float dz, float size)
    {
        var go = Child(parent, name, position);
        // A positive turn about Y carries +X toward −Z, hence the minus: (0, 1) gives atan2 = 90°,
        // a yaw of −90°, and the arrow points along +Z.
        go.Transform.LocalRotation = QuaternionExt.Euler(0f, -MathF.Atan2(dz, dx) * Mathf.Rad2Deg, 0f);
        var sprite = GameIcons.Icon("arrow");
        // The floor keeps the division below finite for a sprite of zero width.
        float world = MathF.Max(1e-3f, sprite.WorldSize.X);
        // Uniform scale makes the width equal size in the parent's units: a sprite 2 wide with
        // size 0.5 is scaled by 0.25.
        go.Transform.LocalScale = new Vector3(size / world);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.FaceUp = true;
        return sr;
    }
}
