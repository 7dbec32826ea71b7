/*
 * Feeds bad command lines to the program's entry point, checking exit code and error text, and
 * good ones straight to DesktopOptions.Parse, checking where each value ends up.
 */
namespace Skelvane.Desktop.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData("--bogus 1")]
    [InlineData("--frmes 60")] // a typo must not drop the frame limit and leave a scripted run going
    [InlineData("--bogus")]
    [InlineData("--frames 60 --bogus")]
    [InlineData("--frames 60 stray")]
    [InlineData("-x 1")]
    [InlineData("--time-host")]
    public void An_option_the_program_does_not_take_stops_it_with_exit_code_2_and_the_known_list(string line)
    {
        // Console.Error belongs to the whole process, so it is swapped for the call alone and put
        // back in the finally, even when Main throws.
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(line.Split(' ')); }
        finally { Console.SetError(was); }

        Assert.Equal(2, code);
        var text = error.ToString();
        // The last word picks the message: --time-host is a known option that lacks its value
        // here, while the other lines hold something unknown.
        Assert.Contains(line.Split(' ')[^1] == "--time-host" ? "--time-host needs a value" : "unknown option", text);
        Assert.Contains("usage: Skelvane", text);
        if (text.Contains("unknown option", StringComparison.Ordinal))
            foreach (var known in DesktopOptions.KnownOptions) Assert.Contains(known, text);
    }

    [Fact]
    public void Known_options_with_values_are_read_and_handed_on()
    {
        var o = DesktopOptions.Parse(["--frames", "60", "--data-dir", "d", "--scene", "board", "--level", "7", "--remote-config", "r.json", "--time-host", "t", "--measure", "yes", "--offline",
            "--editor", "--resource-overlay", "content/Resources"]);
        Assert.Equal((60, "d", "board", true), (o.Frames, o.DataDir, o.Scene, o.Offline));
        Assert.Equal((true, "content/Resources"), (o.Editor, o.ResourceOverlay));
        // Options without a property checked above arrive in Extra, keyed without their dashes and
        // kept as text, so level is "7" and not a number.
        Assert.Equal(new Dictionary<string, string> { ["level"] = "7", ["remote-config"] = "r.json", ["time-host"] = "t", ["measure"] = "yes" }, o.Extra);
    }
}
