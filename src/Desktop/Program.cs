using Raylib_cs;
using Skelvane.Engine;

namespace Skelvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return new DesktopApp(options).Run();
    }
}

public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Skelvane [--data-dir DIR] [--frames N] [--screenshot FILE] [--offline] [--scene NAME]\n" +
        "  --data-dir DIR     folder for the preference file and saves (also SKELVANE_DATA_DIR)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  write a PNG of the last frame before quitting\n" +
        "  --offline          start with no internet reachability\n" +
        "  --scene NAME       start a developer scene instead of the game";

    public string? DataDir { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Offline { get; private set; }
    public string? Scene { get; private set; }
    public bool ShowHelp { get; private set; }
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--frames":
                    if (!int.TryParse(Next(), out int n) || n <= 0) throw new ArgumentException("--frames takes a positive whole number");
                    o.Frames = n;
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--offline": o.Offline = true; break;
                case "--scene": o.Scene = Next(); break;
                case "-h" or "--help": o.ShowHelp = true; break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.Extra[args[i][2..]] = args[++i];
                    else throw new ArgumentException($"unknown option {args[i]}");
                    break;
            }
        }
        return o;
    }
}

public sealed class DesktopApp(DesktopOptions options)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Run()
    {
        var host = GameHost.Create(new HostOptions
        {
            DataDir = options.DataDir,
            Offline = options.Offline,
        });
        Log.Info($"[APP] Data folder: {Application.PersistentDataPath}");

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Skelvane");
        Raylib.SetTargetFPS(Time.TargetFrameRate);

        int frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !host.QuitRequested)
            {
                host.Step(Raylib.GetFrameTime());
                frame++;
                bool last = options.Frames.HasValue && frame >= options.Frames.Value;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(126, 200, 238, 255));
                if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
                Raylib.EndDrawing();
                if (last) break;
            }
        }
        finally
        {
            host.Shutdown();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"[APP] Screenshot written: {full}");
        else Log.Error($"[APP] Screenshot could not be written: {full}");
    }
}
