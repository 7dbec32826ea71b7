/*
 * Exercises the small helpers of the Foundation layer: list, math, hierarchy, component copy,
 * scroll and path functions, plus the AutoDestroy component. The probe behaviours at the top exist
 * only to be searched for or copied. Pure functions are checked with fixed numbers, while the
 * tests that depend on time or deferred destruction advance the fixture's Host by hand.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Tests.Foundation;

public sealed class MarkA : Behaviour { }
public sealed class StopMark : Behaviour { }

/// <summary>
/// Offers one member of each kind to copy: a public field, a private field and an auto property.
/// Secret exposes the private field so that a test can see whether it was copied.
/// </summary>
public class CopyProbe : Behaviour
{
    public int Speed;
    private string _secret = "";
    public string Label { get; set; } = "";
    public string Secret => _secret;
    public void SetSecret(string s) => _secret = s;
}

/// <summary>
/// Declares one field of its own beside the inherited ones, which lets a test tell the two apart
/// after a copy.
/// </summary>
public sealed class CopyProbeChild : CopyProbe
{
    public int Extra;
}

public class HelperExtensionTests : FoundationFixture
{
    /// <summary>
    /// Counts calls to the two overridden Next overloads, so a shuffle that drew through another
    /// method would show zero draws.
    /// </summary>
    private sealed class CountingRandom : Random
    {
        public int Draws;
        public override int Next(int maxValue) { Draws++; return base.Next(maxValue); }
        public override int Next() { Draws++; return base.Next(); }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    public void ShuffleDrawsOncePerSwap(int count, int draws)
    {
        var rng = new CountingRandom();
        ListExtensions.Rng = rng;
        var list = Enumerable.Range(0, count).ToList();
        list.Shuffle();
        // A list of n items needs n - 1 swaps, as the last item left has nowhere to go: 5 items
        // take 4 draws, and lists of 0 or 1 take none.
        Assert.Equal(draws, rng.Draws);
        // Sorting the result must give back the original range, which proves that no item was lost
        // or doubled.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void ListHelpers()
    {
        var list = new List<int> { 1, 2, 3 };
        // Asking for 4 of 3 items throws rather than returning fewer, while asking for exactly 3
        // returns each item once.
        var ex = Assert.Throws<ArgumentException>(() => list.GetNRandomItems(4));
        Assert.Equal("Count cannot be greater than the number of items in the list.", ex.Message);
        Assert.Equal([1, 2, 3], list.GetNRandomItems(3).Order());
        list.AddNTimes(9, 2);
        // A negative count adds nothing and does not throw.
        list.AddNTimes(8, -1);
        Assert.Equal([1, 2, 3, 9, 9], list);
        Assert.Equal(9, list.Peek());
        list.RemoveLast();
        Assert.Equal(4, list.Count);
        var empty = new List<string>();
        // On an empty list RemoveLast does nothing and Peek gives the type's default, here null.
        empty.RemoveLast();
        Assert.Null(empty.Peek());
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, 0f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(3f, 2f, 2f, 10f, 20f, 10f)] // empty input range
    public void Remap(float v, float a, float b, float c, float d, float expected) =>
        Assert.Equal(expected, MorvMath.Remap(v, a, b, c, d), 4);

    [Fact]
    public void MathAndLayers()
    {
        // Height is ignored: x differs by 3 and z by 4, which gives 5 although y differs by 9.
        Assert.Equal(5f, new Vector3(0, 7, 0).DistanceXZ(new Vector3(3, -2, 4)));
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).ToXZ());
        // A C# int shift uses only the low five bits of its count, so layer 37 tests the same bit
        // as layer 5 (37 - 32).
        Assert.True(LayerSetExtensions.Contains(1 << 5, 37));
        Assert.False(LayerSetExtensions.Contains(1 << 5, 4));
    }

    // root
    //   a (MarkA)
    //   b
    //     c (MarkA)
    //   s (StopMark)
    //     d (MarkA)
    //   e
    //     f
    //       g (MarkA)
    private static (GameObject root, Dictionary<string, GameObject> byName) Tree()
    {
        var root = new GameObject("root");
        var map = new Dictionary<string, GameObject>();
        // Returns the new object so that calls can nest: the inner call makes the parent for the
        // outer one, as with f under e and g under f.
        GameObject Add(string name, GameObject parent)
        {
            var go = new GameObject(name, parent.Transform);
            map[name] = go;
            return go;
        }
        Add("a", root).AddComponent<MarkA>();
        Add("c", Add("b", root)).AddComponent<MarkA>();
        var s = Add("s", root);
        s.AddComponent<StopMark>();
        Add("d", s).AddComponent<MarkA>();
        Add("g", Add("f", Add("e", root))).AddComponent<MarkA>();
        return (root, map);
    }

    [Fact]
    public void HierarchyWalks()
    {
        var (root, map) = Tree();
        // The argument is the number of levels below the direct children, and a negative one means
        // no limit. The order is depth first, with c right after its parent b, and the root itself
        // is left out, hence 8 for the whole tree.
        Assert.Equal(["a", "b", "s", "e"], root.Transform.GetChildrenRecursively(0).Select(t => t.Name));
        Assert.Equal(["a", "b", "c", "s", "d", "e", "f"], root.Transform.GetChildrenRecursively(1).Select(t => t.Name));
        Assert.Equal(8, root.Transform.GetChildrenRecursively(-1).Count);

        // a matches on the first level and ends that level
        Assert.Same(map["a"].GetComponent<MarkA>(), root.GetComponentInChildrenUntilNextComponent<MarkA, StopMark>());
        EngineObject.DestroyImmediate(map["a"]);
        // the walk enters b (c), skips s, enters e (g): the last match met wins
        Assert.Same(map["g"].GetComponent<MarkA>(), root.GetComponentInChildrenUntilNextComponent<MarkA, StopMark>());
        // The plural form collects every match it reaches; d is missing because its parent s
        // carries the StopMark that closes that branch.
        Assert.Equal(["c", "g"], root.GetComponentsInChildrenUntilNextComponent<MarkA, StopMark>().Select(m => m.Name));

        root.SetRecursiveLayer(7);
        Assert.All(root.Transform.GetChildrenRecursively(-1), t => Assert.Equal(7, t.GameObject.Layer));
        Assert.Equal(7, root.Layer);

        root.Transform.DestroyAllChildrenImmediate();
        Assert.Equal(0, root.Transform.ChildCount);
        // The children leave the root at once but are only marked as being destroyed; the Host
        // step that follows completes it.
        Assert.True(map["b"].IsDestroying);
        Host.Step(0.016f);
        Assert.True(map["b"].IsDestroyed);
    }

    [Fact]
    public void CopyTakesOnlyTheClassOwnMembers()
    {
        var go = new GameObject("x");
        var from = go.AddComponent<CopyProbe>();
        from.Speed = 4;
        from.Label = "fast";
        from.SetSecret("s3");
        var to = new GameObject("y").AddComponent<CopyProbe>();
        // The target itself is returned, which allows chaining, and the private field travels
        // along with the public members.
        Assert.Same(to, to.GetCopyOf<CopyProbe>(from));
        Assert.Equal((4, "fast", "s3"), (to.Speed, to.Label, to.Secret));

        var child = new GameObject("z").AddComponent<CopyProbeChild>();
        Assert.Null(child.GetCopyOf<CopyProbe>(from)); // different classes

        var template = new GameObject("t").AddComponent<CopyProbeChild>();
        template.Extra = 3;
        template.Speed = 9; // inherited: not copied
        var made = new GameObject("m").AddComponent(template)!;
        // Extra is declared on the child class and arrives as 3, whereas Speed belongs to the base
        // class and stays at its initial 0.
        Assert.Equal((3, 0), (made.Extra, made.Speed));
    }

    [Fact]
    public void ClosestObjectAndCurveScale()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        a.Position = new Vector3(2, 0, 0);
        b.Position = new Vector3(-1, 0, 0);
        c.Position = new Vector3(0, 1, 0);
        Assert.Same(b, new[] { a, b, c }.GetClosestObject(Vector3.Zero)); // b and c tie: the earlier
        Assert.Null(Array.Empty<Transform>().GetClosestObject(Vector3.Zero));

        var curve = AnimationCurve.Linear(0, 0, 1, 2);
        a.ScaleWithCurve(0.5f, curve);
        // The curve runs from 0 to 2, so halfway it gives 1 for all three axes.
        Assert.Equal(Vector3.One, a.LocalScale);
        bool done = false;
        Time.TimeScale = 0f; // plays on unscaled time
        Routines.StartGlobal(a.ScaleWithCurveRoutine(curve, 0.5f, () => done = true));
        // Six steps of 0.1 pass the 0.5 second duration, after which the callback has run and the
        // scale rests on the curve's end value 2.
        Host.RunFor(0.6f, 0.1f);
        Assert.True(done);
        Assert.Equal(new Vector3(2, 2, 2), a.LocalScale);
    }

    [Fact]
    public void AutoDestroyRemovesItsObjectLater()
    {
        var go = new GameObject("fx");
        go.AddComponent<AutoDestroy>().timeToDestroy = 0.5f;
        // 0.4 seconds is short of the 0.5 limit, and the further 0.2 brings the total to 0.6 and
        // past it.
        Host.RunFor(0.4f, 0.1f);
        Assert.False(go.IsDestroyed);
        Host.RunFor(0.2f, 0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void SnapAndPathArithmetic()
    {
        var target = ScrollViewExtensions.SnapTarget(new Vector2(0, 0), new Vector2(0, -600), new Vector2(0, -100), false, true, new Vector2(500, 2000), new Vector2(500, 800));
        // Vertical only: -100 minus -600 gives 500, and x stays 0. In the next case the same sum
        // gives 1900, which exceeds 2000 - 800 = 1200.
        Assert.Equal(new Vector2(0, 500), target);
        target = ScrollViewExtensions.SnapTarget(new Vector2(0, 0), new Vector2(0, -1900), new Vector2(0, 0), false, true, new Vector2(500, 2000), new Vector2(500, 800));
        Assert.Equal(new Vector2(0, 1200), target); // capped at content minus viewport

        // An empty path, or a true first flag, yields float.MaxValue, so an unknown distance never
        // passes for a short one.
        Assert.Equal(float.MaxValue, NavMeshExtensions.GetPathRemainingDistance([], false, false));
        Assert.Equal(float.MaxValue, NavMeshExtensions.GetPathRemainingDistance([Vector3.Zero, Vector3.One], true, false));
        // The segments add up: 5 for the 3-4-5 step on the ground, then 2 straight up.
        Assert.Equal(7f, NavMeshExtensions.GetPathRemainingDistance([Vector3.Zero, new Vector3(3, 0, 4), new Vector3(3, 2, 4)], false, false));
    }
}
