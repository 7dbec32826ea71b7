/*
 * Runs the built game as a separate process on a virtual display and judges it by exit code,
 * output and the pixels of its screenshot. DisplayFactAttribute skips the tests where no such
 * display can start, and its Run helper launches the processes for both test classes. Png decodes
 * the screenshot, and the tests count the pixels of a colour band inside a rectangle against a
 * threshold instead of comparing whole pictures. Rectangles are in screenshot pixels with y
 * growing downwards, so a change of layout or theme means adjusting them.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Skelvane.Desktop.Tests;

/// <summary>A fact that runs only where a virtual display can be started (xvfb-run present and working).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// The attribute is constructed for each test, but the slow probe runs once for the process.
    /// Null means the tests can run; a text is the reason to skip.
    /// </summary>
    private static readonly Lazy<string?> Missing = new(Probe);

    public DisplayFactAttribute()
    {
        if (Missing.Value is { } why) Skip = why;
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "the window smoke test runs on Linux under Xvfb";
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) return "xvfb-run is not installed";
        try
        {
            // Starts a display only to run the command true in it, which shows that xvfb-run works
            // and is not merely installed. The -a makes it look for a free display number.
            var (code, _) = Run(xvfb, ["-a", "-s", "-screen 0 640x480x24", "true"], TimeSpan.FromSeconds(30));
            return code == 0 ? null : $"xvfb-run could not start a display (exit {code})";
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or TimeoutException)
        {
            // A failed start becomes a reason to skip, so a machine without a working display does
            // not fail the tests.
            return "xvfb-run could not start a display: " + ex.Message;
        }
    }

    /// <summary>
    /// The first folder in PATH order that holds the file wins, and null means none does. It looks
    /// only for the file's existence, not for the right to run it.
    /// </summary>
    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would turn into a path relative to the current folder.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Returns the exit code and the standard output followed by the error output, not interleaved
    /// as written. It throws InvalidOperationException when no process starts and TimeoutException
    /// when the time is up.
    /// </summary>
    internal static (int code, string output) Run(string file, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so "-screen 0 640x480x24" reaches
        // xvfb-run whole, without quoting by hand.
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start");
        // Both streams are read from the start, before the wait: a child that fills a pipe nobody
        // reads would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            // Kills the whole process tree, because xvfb-run has started the display and the game
            // as its children. The exception caught means the process had ended by itself in the
            // meantime.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{file} ran longer than {timeout.TotalSeconds} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public class WindowSmokeTests
{
    /// <summary>Runs the desktop build under Xvfb with the options and returns the PNG of its last frame.</summary>
    private static Png Shoot(string dir, string name, params string[] options)
    {
        var shot = Path.Combine(dir, name + ".png");
        var app = Path.Combine(AppContext.BaseDirectory, "Skelvane.dll");
        Assert.True(File.Exists(app), $"the desktop build is missing at {app}");
        // Prefers the dotnet program that runs these tests, then the one on PATH, and at last the
        // bare name, which the system has to resolve.
        var dotnet = Environment.ProcessPath is { } pp && Path.GetFileNameWithoutExtension(pp) == "dotnet" ? pp : DisplayFactAttribute.FindOnPath("dotnet") ?? "dotnet";
        // The result cannot be null in a DisplayFact, since the probe skips those tests when
        // xvfb-run is missing. The display of 1280x1024 has room for the 540x960 window.
        var (code, output) = DisplayFactAttribute.Run(DisplayFactAttribute.FindOnPath("xvfb-run")!,
            ["-a", "-s", "-screen 0 1280x1024x24", dotnet, app, .. options, "--screenshot", shot],
            TimeSpan.FromSeconds(180),
            new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        // The game may log an exception and still exit with 0, so the output is searched as well.
        Assert.DoesNotContain("Exception", output);
        var png = Png.Read(shot);
        // The coordinates in the tests below hold only for a picture of 540x960.
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        return png;
    }

    /// <summary>Runs the check in a folder of its own, removed afterwards.</summary>
    private static void InTempDir(Action<string> check)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skelvane-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { check(dir); }
        finally
        {
            // An exception thrown here would replace a failed assertion from the check, so a
            // folder that cannot be removed is left.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void Demo_scene_draws_meshes_and_ui_and_writes_a_screenshot()
    {
        InTempDir(dir =>
        {
            var png = Shoot(dir, "demo", "--scene", "demo", "--frames", "20", "--data-dir", Path.Combine(dir, "data"));
            // sky behind the board
            var sky = png.At(12, 330);
            Assert.True(sky.b > 200 && sky.g > 170 && sky.r < 190, $"background {sky}");
            // the blue brick on the board's bottom row, lit
            Assert.True(png.Count(250, 470, 470, 530, c => c.b > 170 && c.b > c.r + 80) > 400, "no blue brick seen");
            // the green play button carries white text
            Assert.True(png.Count(350, 820, 500, 905, c => c.g > 150 && c.r < 140 && c.b < 140) > 1500, "no play button seen");
            // This rectangle lies well inside the button's, so the white pixels counted come from
            // its label and not from its surroundings.
            Assert.True(png.Count(385, 840, 470, 885, c => c.r > 225 && c.g > 225 && c.b > 225) > 150, "no text on the play button");
        });
    }

    /// <summary>The window tests' screenshots of the start, kept beside the test build for a look afterwards.</summary>
    private static string ShotsDir => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "window-shots")).FullName;

    /// <summary>A player at level 9 (a hard level next) who has answered the consent prompt.</summary>
    private static string PlayerAtLevelNine(string dir, string name)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        // The preferences are written before the game starts, and level index 9 is what gives the
        // menu tests their purple, hard-level look.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"values\":{\"morv-prepopup-accepted\":{\"t\":\"i\",\"v\":1},\"SelectedLevelIndex\":{\"t\":\"i\",\"v\":9}}}");
        return data;
    }

    private static Png Keep(string dir, string name, Png png)
    {
        // The name must be the one given to Shoot, as both build the same path from it. Copying
        // happens before the caller's assertions, so a failing test leaves its picture too; an
        // earlier run's picture is overwritten.
        File.Copy(Path.Combine(dir, name + ".png"), Path.Combine(ShotsDir, name + ".png"), true);
        return png;
    }

    [DisplayFact]
    public void The_game_starts_at_a_bright_splash_with_its_title_and_loading_bar()
    {
        InTempDir(dir =>
        {
            // After 60 frames the splash is still up; the menu tests run 600 frames to get past
            // it.
            var png = Keep(dir, "splash", Shoot(dir, "splash", "--frames", "60", "--data-dir", PlayerAtLevelNine(dir, "data")));
            var back = png.At(20, 900);
            Assert.True(back.r > 220 && back.g > 110 && back.b < 150, $"backdrop {back}");
            int red = png.Count(40, 180, 500, 300, c => c.r > 200 && c.g < 120 && c.b < 120);
            int blue = png.Count(40, 180, 500, 300, c => c.b > 200 && c.r < 120);
            Assert.True(red > 400 && blue > 400, $"title letters: {red} red, {blue} blue");
            // the bar (dark track and green fill, however far it has come) with its percentage in white
            int track = png.Count(80, 725, 460, 760, c => c.r < 80 && c.g < 90 && c.b < 120);
            int fill = png.Count(80, 725, 460, 760, c => c.g > 160 && c.r < 200 && c.b < 120);
            // Track and fill are added because their shares depend on how far loading has come.
            // The rectangle has 380 * 35 = 13300 pixels, so the bar must cover about 60 percent of
            // it.
            Assert.True(track + fill > 8000, $"loading bar: {track} track, {fill} fill");
            Assert.True(png.Count(200, 728, 340, 758, c => c.r > 230 && c.g > 230 && c.b > 230) > 100, "no percentage on the bar");
        });
    }

    [DisplayFact]
    public void The_splash_opens_the_menu_with_its_crowd_holes_and_play_button_in_the_next_levels_look()
    {
        InTempDir(dir =>
        {
            var png = Keep(dir, "menu", Shoot(dir, "menu", "--frames", "600", "--data-dir", PlayerAtLevelNine(dir, "data")));
            // a hard level next: a purple play button with its white label, and the crowd in pink
            int purple = png.Count(130, 700, 410, 780, c => c.r > 120 && c.r < 200 && c.g < 140 && c.b > 200);
            // The rectangle has 280 * 80 = 22400 pixels, so over a third must be purple; the rest
            // is left to the label, shading and edges.
            Assert.True(purple > 8000, $"purple play button: {purple}");
            Assert.True(png.Count(260, 715, 400, 760, c => c.r > 225 && c.g > 225 && c.b > 225) > 400, "no label on the play button");
            int pink = png.Count(0, 480, 540, 700, c => c.r > 200 && c.g > 90 && c.g < 180 && c.b > 140);
            Assert.True(pink > 1200, $"pink figures: {pink}");
            int grass = png.Count(0, 200, 540, 700, c => c.g > 170 && c.r < 160 && c.b < 120);
            Assert.True(grass > 40000, $"grass: {grass}");
            int sky = png.Count(0, 60, 540, 200, c => c.b > 220 && c.r < 170 && c.g > 170);
            Assert.True(sky > 3000, $"sky: {sky}");
            // the dark navigation bar and the blue selector under the home tab
            Assert.True(png.Count(0, 900, 120, 960, c => c.r < 70 && c.g < 80 && c.b < 110) > 4000, "no navigation bar seen");
            Assert.True(png.Count(200, 880, 340, 940, c => c.b > 200 && c.r < 110) > 3000, "no selector under the home tab");
        });
    }

    [DisplayFact]
    public void A_remote_new_version_notice_opens_over_the_menu_in_the_levels_theme()
    {
        InTempDir(dir =>
        {
            var remote = Path.Combine(dir, "remote.json");
            // The config value is itself JSON held in a JSON string, so its quotes are escaped
            // once for the file and once more for C#. The file reads {\"showUpdatePopup\":true and
            // so on inside the outer quotes.
            File.WriteAllText(remote, "{\"new_update_arrived_popup_config\": \"{\\\"showUpdatePopup\\\":true,\\\"updateMessage\\\":\\\"New levels and a brand-new booster are waiting for you!\\\",\\\"updateButtonMessage\\\":\\\"Update\\\"}\"}");
            var png = Keep(dir, "notice", Shoot(dir, "notice", "--frames", "600", "--data-dir", PlayerAtLevelNine(dir, "data"), "--remote-config", remote));
            // The same purple band as the play button in the menu test, since the same saved
            // player brings the same level theme.
            int card = png.Count(120, 200, 420, 700, c => c.r > 120 && c.r < 200 && c.g < 140 && c.b > 200);
            Assert.True(card > 12000, $"purple popup: {card}");
            int button = png.Count(240, 630, 380, 680, c => c.g > 170 && c.r < 130 && c.b < 130);
            Assert.True(button > 2000, $"green update button: {button}");
            Assert.True(png.Count(300, 460, 460, 540, c => c.r < 90 && c.g < 90 && c.b < 120) > 300, "no message text");
            var back = png.At(20, 480);
            // This point lies beside the popup, over the menu, and must be dark: the notice dims
            // what is behind it.
            Assert.True(back.r < 110 && back.g < 140 && back.b < 150, $"backdrop {back}");
        });
    }

    [DisplayFact]
    public void The_popups_wear_the_three_themes()
    {
        InTempDir(dir =>
        {
            var png = Shoot(dir, "popups", "--scene", "popups", "--frames", "20", "--data-dir", Path.Combine(dir, "data"));
            // The three bands cannot overlap, because red is below 120 for Blue, from 121 to 189
            // for Purple and above 200 for Red. A pixel therefore counts for one theme at most.
            static bool Blue((int r, int g, int b) c) => c.b > 200 && c.r < 120 && c.g > 110 && c.g < 190;
            static bool Purple((int r, int g, int b) c) => c.r > 120 && c.r < 190 && c.g < 130 && c.b > 200;
            static bool Red((int r, int g, int b) c) => c.r > 200 && c.g < 130 && c.b < 140;
            (int y0, int y1)[] rows = [(40, 310), (345, 615), (650, 915)];
            Func<(int r, int g, int b), bool>[] themes = [Blue, Purple, Red];
            for (int i = 0; i < 3; i++)
            {
                for (int j = 0; j < 3; j++)
                {
                    // Popup i must show theme i and neither of the others. The gap between 6000
                    // and 600 leaves room for a few stray pixels, such as blended edges, without
                    // letting a wrong theme pass.
                    int n = png.Count(140, rows[i].y0, 400, rows[i].y1, themes[j]);
                    if (i == j) Assert.True(n > 6000, $"popup {i} shows {n} pixels of its theme");
                    else Assert.True(n < 600, $"popup {i} shows {n} pixels of theme {j}");
                }
                // each keeps its green action button
                Assert.True(png.Count(190, rows[i].y0 + 190, 350, rows[i].y1, c => c.g > 180 && c.r < 130 && c.b < 130) > 2000, $"popup {i} has no green button");
            }
            // one dim backdrop behind them
            var back = png.At(20, 480);
            Assert.True(back.r < 90 && back.g < 110 && back.b < 140, $"backdrop {back}");
        });
    }
}

public class EditorWindowSmokeTests
{
    /// <summary>
    /// Starts the process itself instead of calling Shoot, which insists on 540x960, while the
    /// editor's window is 1280x800.
    /// </summary>
    [DisplayFact]
    public void The_editor_opens_a_level_in_its_own_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skelvane-editor-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var app = Path.Combine(AppContext.BaseDirectory, "Skelvane.dll");
            var dotnet = Environment.ProcessPath is { } pp && Path.GetFileNameWithoutExtension(pp) == "dotnet" ? pp : DisplayFactAttribute.FindOnPath("dotnet") ?? "dotnet";
            var (code, output) = DisplayFactAttribute.Run(DisplayFactAttribute.FindOnPath("xvfb-run")!,
                ["-a", "-s", "-screen 0 1280x1024x24", dotnet, app, "--editor", "--level", "3", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(180),
                new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
            Assert.True(code == 0, $"the editor exited with {code}:\n{output}");
            Assert.DoesNotContain("Exception", output);
            var png = Png.Read(shot);
            Assert.Equal((1280, 800), (png.Width, png.Height));
            // the dark bars above and below the board, and level 3's yellow square brick on it
            Assert.True(png.Count(0, 0, 1280, 80, c => c.b > 70 && c.r < 70 && c.g < 80) > 40000, "no top bar seen");
            // The swatch bar's rectangle has 1280 * 100 = 128000 pixels, so just under a third
            // must be dark blue, and swatches and labels may take the rest.
            Assert.True(png.Count(0, 700, 1280, 800, c => c.b > 70 && c.r < 70 && c.g < 80) > 40000, "no swatch bar seen");
            // Rows 84 to 695 leave out both bars, so a yellow swatch cannot pass for the brick.
            Assert.True(png.Count(250, 84, 1010, 696, c => c.r > 190 && c.g > 150 && c.b < 90) > 2000, "no yellow brick seen on the board");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>A small PNG reader for 8-bit RGB and RGBA images (what the game's screenshots are).</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// Four bytes a pixel, row after row from the top without padding, so the length is Width *
    /// Height * 4. Read fills it for RGB files too.
    /// </summary>
    private byte[] _rgba = [];

    public (int r, int g, int b) At(int x, int y)
    {
        // In a picture 540 wide, the pixel (12, 330) starts at (330 * 540 + 12) * 4 = 712848. x
        // must stay below Width, as a larger one lands in the next row. Alpha is not returned.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>
    /// x1 and y1 are excluded, so the rectangle has (x1 - x0) * (y1 - y0) pixels and must lie
    /// within the picture.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> pred)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (pred(At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Works in three steps: collect the compressed bytes from the chunks, inflate them, then undo
    /// each row's filter and widen the pixels to RGBA. It throws InvalidDataException for other bit
    /// depths and colour types.
    /// </summary>
    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // The chunks begin after the 8-byte PNG signature.
        int pos = 8, w = 0, h = 0, colorType = 0;
        // The image data may be split over several IDAT chunks at any byte, so they are joined
        // before inflating; a single chunk need not be a complete stream.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // PNG stores its numbers with the highest byte first, so they are put together by
            // shifting.
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                w = (data[pos + 8] << 24) | (data[pos + 9] << 16) | (data[pos + 10] << 8) | data[pos + 11];
                h = (data[pos + 12] << 24) | (data[pos + 13] << 16) | (data[pos + 14] << 8) | data[pos + 15];
                // The chunk's data starts at pos + 8 with four bytes each of width and height,
                // which puts the bit depth at pos + 16 and the colour type at pos + 17.
                if (data[pos + 16] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colorType = data[pos + 17];
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each, besides the data. The header chunk with
            // its 13 bytes moves pos from 8 to 33. The checksum is passed over, not compared.
            pos += 12 + len;
        }
        int bpp = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * bpp;
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters take for the row above the first. The two
        // buffers change places after each row, so prev then holds the finished row.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row is preceded by one byte naming its filter, hence stride + 1. At 540 pixels
            // of RGBA the stride is 2160, and row 1 begins at byte 2161.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Filters work on bytes: a is the same channel one pixel to the left, b the one
                // above and c the one above left, with 0 beyond the left edge. Decoding in place
                // from left to right means a is already restored when it is needed.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // Sums wrap at 256, as the format requires: a stored 250 with a left neighbour of
                // 10 gives 4.
                cur[i] = f switch
                {
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => cur[i],
                };
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                // RGB files have no alpha, so their pixels are made opaque.
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png { Width = w, Height = h, _rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, and on a tie prefers a, then b. For a = 10, b =
    /// 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned. The order of
    /// the tests matters, because the encoder broke ties the same way.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
