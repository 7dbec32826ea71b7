using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>
/// The in-game debug panel: it lists the options of one or more options objects (<see cref="DebugOptions.Current"/>
/// first, then every set added later, one below another), grouped by category, and lets a developer change them. The
/// start-up starts it only when remote configuration asks for it; from then on its opening key (F1) opens and closes
/// it at the right of the window, above every other canvas, holding the board's touch while it is open. It lives for
/// the whole run, across scene loads; a new host starts without it.
/// </summary>
public static class DebugPanel
{
    public const string LogTag = Option.LogTag;
    public const KeyCode OpenKey = KeyCode.F1;

    /// <summary>Above every canvas of the game (popups, ads, the store's dialogs, the scene transition).</summary>
    public const int SortingOrder = 20000;

    private static readonly List<object> Sets = [];
    private static DebugPanelView? _view;

    static DebugPanel()
    {
        GameHost.Resetting += () =>
        {
            IsInitialized = false;
            TriggerEnabled = false;
            Sets.Clear();
            _view = null;
        };
    }

    /// <summary>The panel has been started this run.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The opening key works.</summary>
    public static bool TriggerEnabled { get; set; }

    /// <summary>The options objects the panel lists, in their order.</summary>
    public static IReadOnlyList<object> OptionSets => Sets;

    /// <summary>The panel's view, once started.</summary>
    internal static DebugPanelView? View => _view.IsAlive() ? _view : null;

    public static bool IsOpen => View?.IsOpen == true;

    /// <summary>Starts the panel with the game's options (once a run; later calls do nothing).</summary>
    public static void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (!Sets.Contains(DebugOptions.Current)) Sets.Insert(0, DebugOptions.Current);
        _view = DebugPanelView.Create();
        Log.Info($"{LogTag} The debug options panel is started; {OpenKey} opens and closes it.");
    }

    /// <summary>Lists another options object below the ones there are.</summary>
    public static void Add(object options)
    {
        if (options == null) return;
        Sets.Add(options);
        View?.MarkDirty();
    }

    public static void Open() => View?.Open();

    public static void Close() => View?.Close();

    public static void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }
}
