/*
 * Turns raylib's polled mouse and keyboard state into a list of engine events. Drain is meant to
 * run once per frame, since raylib's pressed and released flags describe a single frame; it
 * compares the pointer with the last position seen, then checks buttons, wheel, the key table and
 * typed characters in that order. The key and character tables are built once, when the class is
 * first used.
 */
using System.Numerics;
using Raylib_cs;
using Skelvane.Engine;

namespace Skelvane.Desktop;

/// <summary>Reads the window's mouse and keyboard each frame and hands them to the engine (y flipped to bottom-left origin).</summary>
internal sealed class DesktopInput : IInputSource
{
    private static readonly (KeyboardKey raylib, KeyCode engine)[] Keys = BuildKeys();
    private static readonly string[] CharStrings = BuildChars();
    /// <summary>
    /// NaN equals nothing, so the first Drain reports a PointerMove wherever the pointer is.
    /// </summary>
    private Vector2 _last = new(float.NaN);

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Adding an offset relies on both enums listing the letters consecutively; the digits and
        // function keys below rely on the same.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        list.AddRange([
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
        ]);
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    /// <summary>
    /// One ready-made string for each code from 0 to 255, so typing common characters allocates
    /// nothing.
    /// </summary>
    private static string[] BuildChars()
    {
        var a = new string[256];
        for (int i = 0; i < a.Length; i++) a[i] = ((char)i).ToString();
        return a;
    }

    /// <summary>
    /// Appends to the list without clearing it; emptying it is up to the caller.
    /// </summary>
    public void Drain(List<InputEvent> into)
    {
        var m = Raylib.GetMousePosition();
        // In a window 800 high, a raylib y of 100 becomes 700.
        var pos = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        if (pos != _last)
        {
            _last = pos;
            // The move goes in before any button event, so a press arrives after the pointer has
            // reached its place.
            into.Add(new InputEvent(InputEventKind.PointerMove, pos));
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) into.Add(new InputEvent(InputEventKind.PointerDown, pos));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) into.Add(new InputEvent(InputEventKind.PointerUp, pos));
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) into.Add(new InputEvent(InputEventKind.SecondaryDown, pos));
        if (Raylib.IsMouseButtonReleased(MouseButton.Right)) into.Add(new InputEvent(InputEventKind.SecondaryUp, pos));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) into.Add(new InputEvent(InputEventKind.Scroll, pos, Scroll: new Vector2(wheel.X, wheel.Y)));
        for (int i = 0; i < Keys.Length; i++)
        {
            // A key pressed and released within one frame gives KeyDown before KeyUp.
            if (Raylib.IsKeyPressed(Keys[i].raylib)) into.Add(new InputEvent(InputEventKind.KeyDown, Key: Keys[i].engine));
            if (Raylib.IsKeyReleased(Keys[i].raylib)) into.Add(new InputEvent(InputEventKind.KeyUp, Key: Keys[i].engine));
        }
        // Takes characters until raylib's queue returns 0, as several may arrive in one frame.
        // Code 233 comes from the table; 8364 is converted, and codes above 65535 become surrogate
        // pairs.
        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
            into.Add(new InputEvent(InputEventKind.Text, Text: ch < CharStrings.Length ? CharStrings[ch] : char.ConvertFromUtf32(ch)));
    }
}
