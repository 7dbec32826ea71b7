using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Keys the game reads. Values are our own.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Plus, Comma, Period, Slash,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum InputEventKind { PointerDown, PointerUp, PointerMove, SecondaryDown, SecondaryUp, Scroll, KeyDown, KeyUp, Text }

/// <summary>One thing the player did: a pointer press or release, a move, a wheel step, a key, typed text.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, KeyCode Key = KeyCode.None, Vector2 Scroll = default, string? Text = null);

/// <summary>Where input comes from: the desktop window, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Hands over what happened since the last call, in order.</summary>
    void Drain(List<InputEvent> into);
}

/// <summary>Input scripted by code (tests, the bot): queue events, they are applied at the next frame.</summary>
public sealed class VirtualInput : IInputSource
{
    private readonly List<InputEvent> _queue = new();
    private readonly object _gate = new();

    public Vector2 Position { get; private set; }

    public void Push(InputEvent e)
    {
        lock (_gate) _queue.Add(e);
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove) Position = e.Position;
    }

    public void PointerDown(Vector2 screen) => Push(new InputEvent(InputEventKind.PointerDown, screen));
    public void PointerMove(Vector2 screen) => Push(new InputEvent(InputEventKind.PointerMove, screen));
    public void PointerUp(Vector2 screen) => Push(new InputEvent(InputEventKind.PointerUp, screen));
    public void PointerUp() => PointerUp(Position);
    public void KeyDown(KeyCode key) => Push(new InputEvent(InputEventKind.KeyDown, Key: key));
    public void KeyUp(KeyCode key) => Push(new InputEvent(InputEventKind.KeyUp, Key: key));
    public void Scroll(Vector2 delta) => Push(new InputEvent(InputEventKind.Scroll, Position, Scroll: delta));
    public void Type(string text) => Push(new InputEvent(InputEventKind.Text, Text: text));

    public void Drain(List<InputEvent> into)
    {
        lock (_gate)
        {
            into.AddRange(_queue);
            _queue.Clear();
        }
    }
}

/// <summary>
/// The frame's input. The single touch of the game is the left mouse button: pressed this frame, held,
/// released this frame (also when released outside the window or when focus is lost). Screen positions
/// are window pixels with the origin at the bottom left, y up.
/// </summary>
public static class Input
{
    private static readonly List<InputEvent> Events = new(32);
    private static readonly HashSet<KeyCode> Held = new(), Down = new(), Up = new();
    private static bool _primaryHeld, _primaryDown, _primaryUp, _secondaryHeld, _secondaryDown, _secondaryUp;
    private static readonly System.Text.StringBuilder Typed = new();
    private static string _typedThisFrame = "";

    public static IInputSource? Source { get; set; }

    /// <summary>A scripted source, created on first use when no other source is set (tests).</summary>
    public static VirtualInput Virtual
    {
        get
        {
            if (Source is VirtualInput v) return v;
            var created = new VirtualInput();
            Source = created;
            return created;
        }
    }

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseScrollDelta { get; private set; }
    public static string InputString => _typedThisFrame;
    public static bool AnyKeyDown => Down.Count > 0 || _primaryDown || _secondaryDown;

    /// <summary>0 is the primary (left) button, 1 the secondary (right) one.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 ? _primaryDown : button == 1 && _secondaryDown;
    public static bool GetMouseButton(int button) => button == 0 ? _primaryHeld : button == 1 && _secondaryHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 ? _primaryUp : button == 1 && _secondaryUp;

    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);
    public static bool GetKey(KeyCode key) => Held.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);

    /// <summary>Touches as the game counts them: 1 while the primary button is held.</summary>
    public static int TouchCount => _primaryHeld || _primaryUp ? 1 : 0;

    /// <summary>Raised for every event as it is applied (the UI's pointer events start here).</summary>
    public static event Action<InputEvent>? EventApplied;

    static Input()
    {
        GameHost.AddSystem(FramePhase.BeginFrame, -100, BeginFrame);
        GameHost.Resetting += Reset;
        Application.FocusChanged += OnFocusChanged;
    }

    private static void OnFocusChanged(bool focused)
    {
        if (!focused) ReleaseAll();
    }

    /// <summary>Ensures the input system is registered with the frame loop.</summary>
    public static void Init() { }

    internal static void Reset()
    {
        Source = null;
        Events.Clear();
        Held.Clear(); Down.Clear(); Up.Clear();
        _primaryHeld = _primaryDown = _primaryUp = false;
        _secondaryHeld = _secondaryDown = _secondaryUp = false;
        Typed.Clear();
        _typedThisFrame = "";
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        EventApplied = null;
        _releasePending = false;
        // a new host clears the application's events: listen again
        Application.FocusChanged -= OnFocusChanged;
        Application.FocusChanged += OnFocusChanged;
    }

    /// <summary>
    /// Releases everything held (the window lost focus, the button went up outside the window). The releases
    /// are applied at the start of the next frame, so that frame reports them as gone up.
    /// </summary>
    public static void ReleaseAll() => _releasePending = true;

    private static bool _releasePending;
    private static readonly List<KeyCode> ReleaseBuffer = new(8);

    private static void ApplyPendingRelease()
    {
        _releasePending = false;
        if (_primaryHeld) Apply(new InputEvent(InputEventKind.PointerUp, MousePosition));
        if (_secondaryHeld) Apply(new InputEvent(InputEventKind.SecondaryUp, MousePosition));
        ReleaseBuffer.Clear();
        foreach (var k in Held) ReleaseBuffer.Add(k);
        foreach (var k in ReleaseBuffer) Apply(new InputEvent(InputEventKind.KeyUp, Key: k));
        ReleaseBuffer.Clear();
    }

    private static void BeginFrame()
    {
        _primaryDown = _primaryUp = _secondaryDown = _secondaryUp = false;
        Down.Clear();
        Up.Clear();
        MouseScrollDelta = Vector2.Zero;
        Typed.Clear();
        Events.Clear();
        Source?.Drain(Events);
        for (int i = 0; i < Events.Count; i++) Apply(Events[i]);
        if (_releasePending) ApplyPendingRelease();
        _typedThisFrame = Typed.Length == 0 ? "" : Typed.ToString();
    }

    private static void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                MousePosition = e.Position;
                if (!_primaryHeld) { _primaryHeld = true; _primaryDown = true; }
                break;
            case InputEventKind.PointerUp:
                MousePosition = e.Position;
                if (_primaryHeld) { _primaryHeld = false; _primaryUp = true; }
                break;
            case InputEventKind.PointerMove:
                MousePosition = e.Position;
                break;
            case InputEventKind.SecondaryDown:
                if (!_secondaryHeld) { _secondaryHeld = true; _secondaryDown = true; }
                break;
            case InputEventKind.SecondaryUp:
                if (_secondaryHeld) { _secondaryHeld = false; _secondaryUp = true; }
                break;
            case InputEventKind.Scroll:
                MouseScrollDelta += e.Scroll;
                break;
            case InputEventKind.KeyDown:
                if (Held.Add(e.Key)) Down.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (Held.Remove(e.Key)) Up.Add(e.Key);
                break;
            case InputEventKind.Text:
                Typed.Append(e.Text);
                break;
        }
        EventApplied?.Invoke(e);
    }
}

/// <summary>The window's size in pixels (the desktop sets it every frame; headless defaults to 540×960).</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Dpi { get; set; } = 96f;

    static Screen()
    {
        GameHost.Resetting += () => { Width = 540; Height = 960; Dpi = 96f; };
    }
}
