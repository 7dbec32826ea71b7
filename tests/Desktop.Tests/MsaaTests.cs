/*
 * Pins down how the sample count is chosen: the command-line option first, then a usable
 * preference, and otherwise the renderer's name, where the software renderers listed get 0 and the
 * others, even a null name, get 4.
 */
namespace Skelvane.Desktop.Tests;

public class MsaaTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Software Rasterizer (swrast)", 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData(null, 4)]
    public void A_software_renderer_draws_without_multisampling(string? renderer, int samples) =>
        Assert.Equal(samples, Msaa.ForRenderer(renderer));

    /// <summary>
    /// Null means that neither source decided, as with a preference of 3 or -1. An option of 0
    /// still counts as given and beats a preference of 4.
    /// </summary>
    [Theory]
    [InlineData(4, -1, 4)]
    [InlineData(0, 4, 0)]
    [InlineData(null, 4, 4)]
    [InlineData(null, 0, 0)]
    [InlineData(null, 3, null)]
    [InlineData(null, -1, null)]
    public void The_option_goes_before_the_preference_and_a_bad_preference_leaves_it_to_the_renderer(int? option, int preference, int? expected) =>
        Assert.Equal(expected, Msaa.Requested(option, preference));

    [Fact]
    public void The_option_takes_off_or_four_samples()
    {
        Assert.Equal(4, DesktopOptions.Parse(["--msaa", "4"]).Msaa);
        Assert.Null(DesktopOptions.Parse([]).Msaa);
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--msaa", "8"]));
    }
}
