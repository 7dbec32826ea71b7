using System.Runtime.InteropServices;
using Raylib_cs;
using Skelvane.Engine;

namespace Skelvane.Desktop;

/// <summary>
/// Multisampling: off on a software rasteriser, where it triples the raster work for edges a player hardly
/// notices, and 4× on a graphics card, unless the "--msaa" option or the "msaa" preference says otherwise.
/// </summary>
internal static class Msaa
{
    public const string PreferenceKey = "msaa";

    /// <summary>The sample counts the window can be opened with (raylib offers 4× only).</summary>
    public static bool IsValid(int samples) => samples is 0 or 4;

    /// <summary>True for the GL renderer names of Mesa's software rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>The samples asked for: the option first, then a valid preference; null leaves it to the renderer.</summary>
    public static int? Requested(int? option, int preference) => option ?? (preference >= 0 && IsValid(preference) ? preference : null);

    /// <summary>The default for a renderer.</summary>
    public static int ForRenderer(string? renderer) => IsSoftwareRenderer(renderer) ? 0 : 4;
}

/// <summary>Opens the game window with the multisampling chosen for its renderer.</summary>
internal static unsafe class GameWindow
{
    private const int GlRenderer = 0x1F01;

    /// <summary>The GL renderer's name, once a window is open.</summary>
    public static string? RendererName { get; private set; }

    /// <summary>Samples per pixel of the window opened last.</summary>
    public static int Samples { get; private set; }

    /// <summary>
    /// Opens the window. With no sample count asked for, it opens hidden without multisampling to read the
    /// renderer, and opens again with 4× only on a graphics card (a software renderer keeps the first window).
    /// </summary>
    public static void Open(int width, int height, string title, ConfigFlags flags, int? samples)
    {
        NativeHeap.KeepFreed();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (samples is { } asked)
        {
            Raylib.SetConfigFlags(flags | (asked > 0 ? ConfigFlags.Msaa4xHint : 0));
            Raylib.InitWindow(width, height, title);
            RendererName = ReadRenderer();
            Samples = asked;
            return;
        }
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        RendererName = ReadRenderer();
        Samples = Msaa.ForRenderer(RendererName);
        if (Samples > 0)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
        }
        else Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>glGetString(GL_RENDERER) through the loader inside raylib's library.</summary>
    private static string? ReadRenderer()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)) return null;
            var fn = (delegate* unmanaged<uint, byte*>)*(nint*)slot;
            if (fn == null) return null;
            var s = fn(GlRenderer);
            return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"[APP] The GL renderer could not be read: {ex.Message}");
            return null;
        }
    }
}

/// <summary>
/// The C heap the GL driver works in. A software GL allocates and frees its vertex and scene buffers every frame;
/// by default the C library hands large freed blocks back to the system and so takes page faults for them again
/// the next frame (several milliseconds a frame on a large board). Keeping them costs only the frame's peak.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    public static void KeepFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // 32 MB is the most the C library takes for the size above which a block gets its own mapping
            MallOpt(TrimThreshold, 512 << 20);
            MallOpt(MmapThreshold, 32 << 20);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"[APP] The C heap's settings could not be changed: {ex.Message}");
        }
    }
}
