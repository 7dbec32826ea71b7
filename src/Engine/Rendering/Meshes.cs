using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Unit primitives as one-part meshes, built once and shared for the whole run: what a scene can show without modelling
/// anything. Shapes of many parts and their blend shapes are built with <see cref="MeshBuilder"/> by whoever
/// owns them.
/// </summary>
public static class Meshes
{
    private static readonly BuiltOnce<Mesh> Built = new();

    private static Mesh Cached(string key, Func<Mesh> make) => Built.Get(key, make);

    public static Mesh Box => Cached("Box", () => Mesh.FromGeometry("Box", Primitives.Box()));
    public static Mesh Sphere => Cached("Sphere", () => Mesh.FromGeometry("Sphere", Primitives.Sphere()));
    public static Mesh Cylinder => Cached("Cylinder", () => Mesh.FromGeometry("Cylinder", Primitives.Cylinder()));
    public static Mesh Capsule => Cached("Capsule", () => Mesh.FromGeometry("Capsule", Primitives.Capsule()));
    public static Mesh Plane => Cached("Plane", () => Mesh.FromGeometry("Plane", Primitives.Plane()));
    public static Mesh Quad => Cached("Quad", () => Mesh.FromGeometry("Quad", Primitives.Quad()));
    public static Mesh Cone => Cached("Cone", () => Mesh.FromGeometry("Cone", Primitives.Cone()));

    public static Mesh Torus(float radius, float tube) =>
        Cached(FormattableString.Invariant($"Torus:{radius}:{tube}"), () => Mesh.FromGeometry("Torus", Primitives.Torus(radius, tube)));

    public static Mesh RoundedBox(Vector3 size, float radius) =>
        Cached(FormattableString.Invariant($"RoundedBox:{size}:{radius}"), () => Mesh.FromGeometry("RoundedBox", Primitives.RoundedBox(size, radius)));
}
