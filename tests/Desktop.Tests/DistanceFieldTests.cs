namespace Skelvane.Desktop.Tests;

public class DistanceFieldTests
{
    [Fact]
    public void A_square_glyph_has_its_edge_at_the_middle_value_and_distances_grow_away_from_it()
    {
        const int size = 10, spread = 4;
        var coverage = new byte[size * size];
        for (int y = 2; y < 8; y++)
            for (int x = 2; x < 8; x++) coverage[y * size + x] = 255;
        var field = new DistanceField().Build(coverage, size, size, spread);
        int w = size + 2 * spread;
        byte At(int x, int y) => field[(y + spread) * w + x + spread];
        // one pixel in from the square's left edge and one pixel out: half a pixel either side of the edge
        Assert.InRange((At(2, 5) + At(1, 5)) / 2.0, 120, 136);
        Assert.True(At(5, 5) > At(3, 5) && At(3, 5) > At(2, 5), "inside, the field grows away from the edge");
        Assert.True(At(1, 5) > At(0, 5) && At(0, 5) > At(-2, 5), "outside, the field falls away from the edge");
        Assert.Equal(0, field[0]);
        // a corner: the distance is Euclidean, not along the axes
        Assert.True(At(0, 0) < At(0, 5), "the diagonal outside a corner is further than the straight way out");
    }
}
