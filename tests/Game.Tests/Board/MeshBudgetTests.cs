/*
 * Holds the game's procedural models to triangle limits. Budgets pairs a model name with its
 * limit, Model turns that name into a mesh, and Triangles counts it, so a name has to be spelled
 * the same in the table and in the switch. One theory checks the full model against its budget;
 * the other takes the same names and checks the coarse version where a mesh has one.
 */
using Skelvane.Engine;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boards;

/// <summary>
/// Triangles of each model, against a budget set by its size on screen at the game's camera (a cell is about
/// 55 pixels across on the largest shipped board): a software renderer pays for every triangle, seen or not.
/// </summary>
public class MeshBudgetTests
{
    /// <summary>
    /// Footprints in cell offsets for the brick builders: a single cell, and an L of three cells
    /// whose inside corner a straight brick would not have.
    /// </summary>
    private static readonly Vector2Int[] One = [new(0, 0)];
    private static readonly Vector2Int[] Ell = [new(0, 0), new(1, 0), new(0, 1)];

    /// <summary>
    /// A new row is picked up by both theories, since Names is derived from this table, but it also
    /// needs an arm in Model.
    /// </summary>
    public static TheoryData<string, int> Budgets => new()
    {
        { "tile", 80 },
        { "wall half", 80 },
        { "corner post", 160 },
        { "inner corner", 170 },
        { "square grating", 240 },
        { "round grating", 350 },
        { "counter badge", 260 },
        { "settler figure", 440 },
        { "settler face", 140 },
        { "brick of one seat", 340 },
        { "brick of three seats", 1250 },
        { "inner brick of one seat", 300 },
        { "cap of one seat", 190 },
        { "rock of one seat", 280 },
        // the pre-boosters' props: a few at a time, for a moment at the level start, about two cells across
        { "clock prop", 1100 },
        { "ray gun prop", 1250 },
        { "saucer prop", 1300 },
        { "prize bag", 600 },
        { "prize bag lid", 750 },
        // the obstacles: crates are nine pieces a cell, poles and tools a few pixels across
        { "crate filler", 30 },
        { "crate edge", 40 },
        { "crate side", 40 },
        { "crate outer corner", 80 },
        { "crate inner corner", 70 },
        { "rope pole", 200 },
        { "corner pole", 130 },
        { "bend of rope", 100 },
        { "hammer", 160 },
        { "scissors blade", 130 },
    };

    /// <summary>
    /// A name without an arm throws, so a budget row that matches no model fails its test instead
    /// of being skipped.
    /// </summary>
    private static Mesh Model(string name) => name switch
    {
        "tile" => BoardMeshes.Tile,
        "wall half" => BoardMeshes.WallHalf(false),
        "corner post" => BoardMeshes.CornerPost,
        "inner corner" => BoardMeshes.InnerCorner(1, 1),
        "square grating" => BoardMeshes.GratingSquare,
        "round grating" => BoardMeshes.GratingRound,
        "counter badge" => BoardMeshes.CounterBadge,
        "settler figure" => SettlerLooks.Figure,
        "settler face" => SettlerLooks.Face,
        "brick of one seat" => BrickMeshes.Body(One),
        "brick of three seats" => BrickMeshes.Body(Ell),
        "inner brick of one seat" => BrickMeshes.InnerBody(One),
        "cap of one seat" => BrickMeshes.Cap(One, false),
        "rock of one seat" => BrickMeshes.Rock(One),
        "clock prop" => PreBoosterProps.ClockModel,
        "ray gun prop" => PreBoosterProps.RayGunModel,
        "saucer prop" => PreBoosterProps.UfoModel,
        "prize bag" => PreBoosterProps.BagModel,
        "prize bag lid" => PreBoosterProps.LidModel,
        "crate filler" => BoardMeshes.CrateMid,
        "crate edge" => BoardMeshes.CrateTopBot,
        "crate side" => BoardMeshes.CrateSides,
        "crate outer corner" => BoardMeshes.CrateConvex,
        "crate inner corner" => BoardMeshes.CrateConcave,
        "rope pole" => BoardMeshes.RopePole,
        "corner pole" => BoardMeshes.CornerPole,
        "bend of rope" => BoardMeshes.CornerRope,
        "hammer" => BoardMeshes.Hammer,
        "scissors blade" => BoardMeshes.ScissorsBlade(true),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Sums over the parts of the mesh, so a model split into several parts is counted whole.
    /// MergedBoardTests uses the same count for its renderers.
    /// </summary>
    internal static int Triangles(Mesh mesh) => mesh.Parts.Sum(p => p.Geometry.TriangleCount);

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Every_model_stays_inside_its_triangle_budget(string model, int budget)
    {
        int triangles = Triangles(Model(model));
        // The limit itself is allowed: a tile of 80 triangles passes, one of 81 fails.
        Assert.True(triangles <= budget, $"the {model} has {triangles} triangles, over its budget of {budget}");
    }

    public static TheoryData<string> Names => new(Budgets.Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_coarse_version_has_at_most_half_the_triangles_of_its_model(string model)
    {
        var mesh = Model(model);
        // A model without a coarse version passes here with nothing to compare.
        if (mesh.Coarse is not { } coarse) return;
        // Doubling the coarse count keeps the test in whole numbers: a model of 81 triangles
        // allows a coarse one of 40, as 41 would give 82.
        Assert.True(Triangles(coarse) * 2 <= Triangles(mesh), $"the coarse {model} has {Triangles(coarse)} triangles of {Triangles(mesh)}");
    }
}
