/*
 * Turns the command line into options and runs the game, the level editor or a developer scene in
 * one window until it closes. Main parses with DesktopOptions and hands the result to
 * DesktopApp.Run. Run creates the host first, prepares font and content on tasks while its own
 * thread opens the window, and waits for both before loading what needs the GL. Each pass of its
 * loop steps the host, draws, then ends the frame; a finally block takes everything down, the
 * window last. FrameMeter is told of each stage and does nothing unless measuring was asked for.
 */
using Raylib_cs;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Puzzle;

namespace Skelvane.Desktop;

public static class Program
{
    /// <summary>
    /// The exit code is 2 for a command line that cannot be read, 0 for help, and otherwise what
    /// Run returns.
    /// </summary>
    public static int Main(string[] args)
    {
        // the methods a start compiled last time are compiled on other cores ahead of their first call
        try
        {
            // The folder has to be set before StartProfile names a file in it. The profile only
            // affects start-up speed, so a file or access error is swallowed and the start goes
            // on.
            System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        DesktopOptions options;
        try
        {
            // Parse reports a bad command line as an ArgumentException, so it ends here with the
            // message and the usage text on the error stream, before the host or a window exists.
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        // Looked at only after the whole line was read, so "--help" beside an unknown option still
        // ends in the error above.
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return new DesktopApp(options).Run();
    }
}

/// <summary>
/// The run's settings as read from the command line; a null property means the option was not given
/// and leaves the choice to Run.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Written by hand and not read by Parse: a new option needs a case there (or an entry in
    /// HandedOnOptions), a place in KnownOptions and a line here.
    /// </summary>
    public const string Usage =
        "usage: Skelvane [--data-dir DIR] [--frames N] [--screenshot FILE] [--offline] [--scene NAME] [--level ID] [--msaa N] [--editor]\n" +
        "  --data-dir DIR     folder for the preference file and saves (also SKELVANE_DATA_DIR)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  write a PNG of the last frame before quitting\n" +
        "  --offline          start with no internet reachability\n" +
        "  --scene NAME       start a developer scene instead of the game (\"demo\": the render and UI showcase,\n" +
        "                     \"sdk\": purchases and ads, \"board\": one level's board, with --level ID,\n" +
        "                     \"popups\": the popups in their three themes, \"shop-demo\": the shop module's screen)\n" +
        "  --remote-config FILE  remote values to use (JSON object of key and value; also remote-config.json in the data folder)\n" +
        "  --time-host HOST   server-time service host (none by default: the device clock is used)\n" +
        "  --never-ready WHAT \"ads\" or \"store\": that service never reports its start (the splash's watchdog starts the game)\n" +
        "  --msaa N           samples per pixel, 0 (off) or 4 (also the \"msaa\" preference; by default off on a\n" +
        "                     software renderer, 4 otherwise)\n" +
        "  --social-host URL  social service address, such as http://127.0.0.1:5480 (also SKELVANE_SOCIAL_HOST; none: social features are off)\n" +
        "  --measure yes      print managed allocation and work time per frame at the end\n" +
        "  --editor           start the level editor instead of the game (with --level ID: that level's file);\n" +
        "                     its data stays in \"Editor\" inside the data folder unless --data-dir is given\n" +
        "  --resource-overlay DIR  a resource folder read before the shipped one, where the editor writes level\n" +
        "                     files (by default \"EditorResources\" in an editor run's data folder)";

    public string? DataDir { get; private set; }
    /// <summary>
    /// At least 1 when given; null lets the run go on until the window is closed or the host asks
    /// to quit.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Offline { get; private set; }
    /// <summary>
    /// When given, this wins over Editor as the thing that is started; the window's size and the
    /// data folder still follow Editor.
    /// </summary>
    public string? Scene { get; private set; }
    public string? SocialHost { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>
    /// Only 0 or 4 when given; null falls back to the preference and then to the renderer's
    /// default.
    /// </summary>
    public int? Msaa { get; private set; }
    public bool Editor { get; private set; }
    /// <summary>
    /// A value turns the overlay on in a game run too; an editor run has one even when this is
    /// null.
    /// </summary>
    public string? ResourceOverlay { get; private set; }
    /// <summary>
    /// Keys carry no dashes: "--level 12" is stored as "level" with "12". An option given twice
    /// keeps its last value.
    /// </summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>Options with a value that are handed on by name (without the dashes) through <see cref="Extra"/>.</summary>
    public static readonly string[] HandedOnOptions = ["level", "remote-config", "time-host", "measure", "never-ready"];

    /// <summary>Every option the program takes, for the error on one it does not.</summary>
    public static readonly string[] KnownOptions =
        ["--data-dir", "--frames", "--screenshot", "--offline", "--scene", "--msaa", "--social-host", "--editor", "--resource-overlay", .. HandedOnOptions.Select(n => "--" + n), "--help"];

    /// <summary>
    /// Reads the command line. Anything it does not know is an error, whatever follows it: a mistyped option
    /// silently dropped would change the run (a frame limit lost leaves a scripted run going for ever).
    /// </summary>
    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then passes over it. The value is
            // taken as it stands, even if it starts with dashes: "--scene --offline" names a scene
            // "--offline". On a missing value i has not moved, so the message names the option
            // itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--frames":
                    // Text, zero and negative numbers are refused here, so the loop in Run can
                    // compare its frame count with the limit without further checks.
                    if (!int.TryParse(Next(), out int n) || n <= 0) throw new ArgumentException("--frames takes a positive whole number");
                    o.Frames = n;
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--offline": o.Offline = true; break;
                case "--scene": o.Scene = Next(); break;
                case "--msaa":
                    // The class is reached through its namespace because the plain name means this
                    // type's own property here.
                    if (!int.TryParse(Next(), out int samples) || !Desktop.Msaa.IsValid(samples)) throw new ArgumentException("--msaa takes 0 (off) or 4");
                    o.Msaa = samples;
                    break;
                case "--social-host": o.SocialHost = Next(); break;
                case "--editor": o.Editor = true; break;
                case "--resource-overlay": o.ResourceOverlay = Next(); break;
                case "-h" or "--help": o.ShowHelp = true; break;
                default:
                    // The prefix test comes first, so cutting two characters off is within the
                    // string. The list alone decides what is handed on, which lets a new
                    // pass-through option work without a case of its own.
                    if (args[i].StartsWith("--", StringComparison.Ordinal) && HandedOnOptions.Contains(args[i][2..], StringComparer.Ordinal))
                    {
                        string name = args[i][2..];
                        o.Extra[name] = Next();
                        break;
                    }
                    throw new ArgumentException($"unknown option {args[i]}; the known options are {string.Join(", ", KnownOptions)}");
            }
        }
        return o;
    }
}

/// <summary>
/// Owns one run of the program, from the host's creation to the closing of the window.
/// </summary>
public sealed class DesktopApp(DesktopOptions options)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int EditorWidth = 1280;
    public const int EditorHeight = 800;

    public int Run()
    {
        // The option counts by being there, whatever its value; the environment variable has to be
        // exactly "1".
        var measure = options.Extra.ContainsKey("measure") || System.Environment.GetEnvironmentVariable("SKELVANE_MEASURE") == "1";
        var meter = new FrameMeter(measure);
        // The first mark, so it takes in all the time from the process start up to here.
        meter.Mark("runtime");
        // The host comes before the set-up, the data path and the preference read further down. An
        // explicit folder wins; without one an editor run derives its own from the usual folder,
        // which keeps its data apart from the game's.
        var host = GameHost.Create(new HostOptions
        {
            DataDir = options.DataDir ?? (options.Editor ? EditorBoot.DataFolder(GameSetup.DataFolder()) : GameSetup.DataFolder()),
            Offline = options.Offline,
        });
        GameSetup.Apply();
        // Set before the content task starts, so whatever that task loads through Resources can
        // already find the overlay.
        if (options.Editor || options.ResourceOverlay != null) Resources.OverlayRoot = EditorBoot.OverlayFolder(options.ResourceOverlay);
        Log.Info($"[APP] Data folder: {Application.PersistentDataPath}");
        meter.Mark("host");

        // the font's atlas and the game's content are made while the window opens; the engine is this thread's
        // again once they are done
        TextRenderer.Prepared? font = null;
        // Read into a local on this thread, so the font task works from a plain string.
        var contentDir = Application.DataPath;
        bool game = options.Scene == null;
        // The task writes the captured variable, and nothing reads it before WaitAll below, which
        // also makes the write visible to this thread.
        var fontReady = Task.Run(() => font = TextRenderer.Prepare(contentDir));
        // A developer scene prepares no game content; a finished task stands in so that the wait
        // below needs no second case.
        var contentReady = !game ? Task.CompletedTask : Task.Run(options.Editor ? EditorBoot.Prepare : GameBoot.Prepare);
        var (width, height) = options.Editor ? (EditorWidth, EditorHeight) : (DefaultWidth, DefaultHeight);
        // Opened on this thread, which then owns the GL context for all later drawing. The default
        // of -1 is no valid sample count: with neither option nor preference, Requested gives null
        // and the renderer decides.
        GameWindow.Open(width, height, options.Editor ? "Skelvane level editor" : "Skelvane", ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint,
            Msaa.Requested(options.Msaa, Prefs.GetInt(Msaa.PreferenceKey, -1)));
        Log.Info($"[APP] Renderer: {GameWindow.RendererName ?? "unknown"}, MSAA {(GameWindow.Samples > 0 ? $"{GameWindow.Samples}x" : "off")}");
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        meter.Mark("window");

        // A task that failed throws here, wrapped in an AggregateException. Past this line the
        // engine is used by this thread alone again.
        Task.WaitAll(fontReady, contentReady);
        meter.Mark("content");
        var frameRenderer = new FrameRenderer();
        var audio = new DesktopAudio();
        // Needs both the open window, for shaders and textures, and the finished font task.
        frameRenderer.Load(font);
        meter.Mark("font");
        Input.Source = new DesktopInput();
        // The backend is set only when the device opened; the object is disposed at the end in
        // either case.
        if (audio.Init()) Audio.Backend = audio;
        meter.Mark("audio");

        // Applied before any of the three starts below, so they can read the values.
        FoundationOptions.Apply(options.Extra);
        if (options.Scene != null)
        {
            DemoScene.Register();
            MorvDevScene.Register();
            Skelvane.Game.Frontend.PopupThemeScene.Register();
            Skelvane.Game.Systems.Shop.ShopDemoScene.Register();
            BoardPreviewScene.Register(options.Extra);
            // An unknown name is only logged: the window stays open and the loop runs without that
            // scene.
            if (SceneManager.IsRegistered(options.Scene)) SceneManager.LoadScene(options.Scene);
            else Log.Warning($"[APP] No scene named '{options.Scene}'.");
        }
        else if (options.Editor) EditorBoot.Start(options.Extra);
        else
        {
            MorvSdk.Start();
            GameBoot.Start();
            SocialStartup.Start(options.SocialHost);
        }
        meter.Mark("boot");

        int frame = 0;
        // The window is taken as focused and shown at first, so if it opens otherwise the first
        // pass through the loop reports the change.
        bool focused = true, minimised = false;
        try
        {
            while (!Raylib.WindowShouldClose() && !host.QuitRequested)
            {
                meter.BeginFrame();
                // The window can be resized, so the size is read again before the step, which then
                // works with the size this frame is drawn at.
                Screen.Width = Raylib.GetScreenWidth();
                Screen.Height = Raylib.GetScreenHeight();
                bool nowFocused = Raylib.IsWindowFocused();
                // Only a change is passed on, not the state of each frame.
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    // A key or button let go while another window has the focus may never be
                    // reported here, so what is held is released now.
                    if (!focused) Input.ReleaseAll();
                    host.SetFocus(focused);
                }
                bool nowMin = Raylib.IsWindowMinimized();
                if (nowMin != minimised)
                {
                    minimised = nowMin;
                    host.SetPaused(minimised);
                }
                // the first frames of a window can report long gaps; the engine caps them anyway
                host.Step(frame == 0 ? 1f / 60f : Raylib.GetFrameTime());
                if (frame == 0) meter.Mark("step");
                frame++;
                // The count was raised just above, so "--frames 1" is last on the first pass: one
                // step, one draw, then out.
                bool last = options.Frames.HasValue && frame >= options.Frames.Value;

                frameRenderer.Draw();
                // Taken before EndDrawing, which waits for the display and the target rate; that
                // wait would otherwise count as work.
                meter.EndWork();
                // After Draw has flushed its batches and before EndDrawing swaps the buffers, so
                // the image holds the whole last frame.
                if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
                Raylib.EndDrawing();
                if (frame == 1) meter.FirstFrame();
                if (last) break;
            }
        }
        finally
        {
            // Order matters from here: the figures are printed before the shutdown can allocate,
            // the backend is unhooked before it is disposed, and the renderers free their GL
            // objects before CloseWindow takes the context away.
            meter.Report();
            host.Shutdown();
            Audio.Backend = null;
            audio.Dispose();
            frameRenderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// A relative path counts from the working directory, and missing folders are made. A failed
    /// export is logged and leaves the exit code as it is.
    /// </summary>
    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        // The pixels were copied into native memory, which the garbage collector does not free.
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"[APP] Screenshot written: {full}");
        else Log.Error($"[APP] Screenshot could not be written: {full}");
    }
}

/// <summary>
/// With --measure yes: managed bytes allocated and work time (step plus draw, without the wait for the next
/// frame) per frame, over the frames after a warm-up, printed at the end.
/// </summary>
internal sealed class FrameMeter(bool on)
{
    /// <summary>
    /// Frames 1 to 60 are left out, so a run of 60 frames reports too few and one of 61 measures a
    /// single frame.
    /// </summary>
    private const int Warmup = 60;
    private int _frames;
    private long _bytesStart;
    private long _ticksStart;
    private double _sumMs, _maxMs;
    private int _measured;

    /// <summary>
    /// Both numbers are totals in milliseconds since the start; FirstFrame turns them into
    /// differences.
    /// </summary>
    private readonly List<(string what, double at, double jit)> _marks = new();

    /// <summary>
    /// Counted from the start the system recorded for the process, so the runtime's own loading
    /// before Main is included.
    /// </summary>
    private static double SinceStart() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Notes when a part of the start-up ended.</summary>
    public void Mark(string what)
    {
        if (on) _marks.Add((what, SinceStart(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
    }

    /// <summary>The time from the process start to the end of the first drawn frame, and what it went on.</summary>
    public void FirstFrame()
    {
        if (!on) return;
        // Adds the closing mark itself, so the last part runs up to the end of the first
        // EndDrawing.
        Mark("draw");
        double last = 0, lastJit = 0;
        var parts = new List<string>();
        foreach (var (what, at, jit) in _marks)
        {
            // Each part is its mark less the one before: marks at 120 and 200 print as 120 and 80.
            // After the loop the variable holds the last mark, which is the whole time.
            parts.Add(FormattableString.Invariant($"{what} {at - last:0} (jit {jit - lastJit:0})"));
            last = at;
            lastJit = jit;
        }
        Console.WriteLine(FormattableString.Invariant($"[MEASURE] first frame drawn {last:0} ms after the process started: {string.Join(", ", parts)} ms"));
    }

    public void BeginFrame()
    {
        if (!on) return;
        _frames++;
        // The baseline is taken once, as the first measured frame begins. The counter belongs to
        // the calling thread, so allocations on other threads do not show.
        if (_frames == Warmup + 1) _bytesStart = GC.GetAllocatedBytesForCurrentThread();
        // Read last, so the meter's own work above stays out of the frame's time.
        _ticksStart = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void EndWork()
    {
        // The same warm-up limit as in BeginFrame, so time and allocation cover the same frames.
        if (!on || _frames <= Warmup) return;
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(_ticksStart).TotalMilliseconds;
        _sumMs += ms;
        if (ms > _maxMs) _maxMs = ms;
        _measured++;
    }

    public void Report()
    {
        if (!on) return;
        // Also keeps the averages below from dividing by zero.
        if (_measured == 0)
        {
            Console.WriteLine($"[MEASURE] too few frames (need more than {Warmup})");
            return;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
        Console.WriteLine(FormattableString.Invariant(
            $"[MEASURE] frames={_measured} allocated={bytes} B ({(double)bytes / _measured:0.0} B/frame) work avg={_sumMs / _measured:0.00} ms max={_maxMs:0.00} ms"));
    }
}
