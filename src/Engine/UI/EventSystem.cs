using System.Numerics;

namespace Skelvane.Engine;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

/// <summary>The pointer as the UI sees it: positions in screen pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object under the pointer (the raycast hit, before bubbling).</summary>
    public GameObject? PointerCurrentRaycast { get; set; }
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (it gets up and click).</summary>
    public GameObject? PointerPress { get; set; }
    public GameObject? RawPointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public Camera? PressEventCamera { get; set; }
    public Camera? EnterEventCamera { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

/// <summary>Sends UI events to objects: to one chosen object, or bubbling up to the nearest handler.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, PointerEventData data);

    public static readonly EventFunction<IPointerDownHandler> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly EventFunction<IPointerUpHandler> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly EventFunction<IPointerClickHandler> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly EventFunction<IPointerEnterHandler> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly EventFunction<IPointerExitHandler> PointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly EventFunction<IBeginDragHandler> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly EventFunction<IDragHandler> Drag = static (h, e) => h.OnDrag(e);
    public static readonly EventFunction<IEndDragHandler> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly EventFunction<IScrollHandler> Scroll = static (h, e) => h.OnScroll(e);

    /// <summary>Whether the object has an enabled handler of type T.</summary>
    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Usable(comps[i])) return true;
        return false;
    }

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Runs the event on every enabled handler of the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, EventFunction<T> fn) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Usable(comps[i])) continue;
            any = true;
            try { fn(h, data); }
            catch (Exception ex) { Log.Error($"[UI] Exception in {comps[i].GetType().Name} handling {typeof(T).Name} on '{target.Name}': {ex}"); }
            if (target.IsDestroyed) break;
        }
        return any;
    }

    /// <summary>The nearest object, from <paramref name="go"/> up its parents, that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Bubbles the event up from <paramref name="root"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, EventFunction<T> fn) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, data, fn);
        return target;
    }
}

/// <summary>
/// Turns the engine's pointer input into UI events: raycast to the topmost raycast target across canvases,
/// enter and exit, press, release, click, and drag with a threshold scaled to the reference resolution.
/// Events bubble from the hit object to the nearest handler; a drag that starts cancels the pending click;
/// a raycast target with no handler (a full-screen blocker) stops the event there.
/// </summary>
public static class EventSystem
{
    private static readonly Action<InputEvent> Handler = OnInput;
    private static bool _subscribed;
    private static readonly PointerEventData Pointer = new();
    private static readonly List<GameObject> EnterChain = new(16), NewChain = new(16);
    private static bool _pressed;

    /// <summary>Pixels at the reference resolution (1920 high) that a press must move before it drags.</summary>
    public static float DragThreshold { get; set; } = 10f;
    public static float ReferenceHeight { get; set; } = 1920f;
    public static bool Enabled { get; set; } = true;

    private static readonly SceneStatic<GameObject?> Selected = new("EventSystem.CurrentSelected");

    /// <summary>The selected widget (an input field being typed in); nothing once its scene has unloaded.</summary>
    public static GameObject? CurrentSelected { get => Selected.Value; private set => Selected.Value = value; }

    public static PointerEventData CurrentPointer => Pointer;

    /// <summary>The drag threshold in window pixels now.</summary>
    public static float PixelDragThreshold => MathF.Max(1f, DragThreshold * MathF.Min(Screen.Height / ReferenceHeight, Screen.Width / (ReferenceHeight * 0.5625f)));

    /// <summary>A text field has the keyboard: keys typed now belong to it, not to any shortcut.</summary>
    public static bool IsTyping => CurrentSelected is { } selected && selected.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>True when the pointer is over a raycast target of any canvas.</summary>
    public static bool IsPointerOverUI => Raycast(Input.MousePosition, out _) != null;

    internal static void Reset()
    {
        Input.EventApplied -= Handler;
        _subscribed = false;
        Pointer.PointerPress = Pointer.RawPointerPress = Pointer.PointerDrag = Pointer.PointerEnter = Pointer.PointerCurrentRaycast = null;
        Pointer.Dragging = Pointer.EligibleForClick = false;
        EnterChain.Clear();
        CurrentSelected = null;
        _pressed = false;
        DragThreshold = 10f;
        Enabled = true;
    }

    internal static void BeginFrame()
    {
        // what was under the pointer when its scene unloaded is gone: holding it would keep that scene reachable
        if (EnterChain.Count > 0 && !EnterChain[0].Exists()) EnterChain.RemoveAll(static go => !go.Exists());
        if (Pointer.PointerEnter != null && !Pointer.PointerEnter.Exists()) Pointer.PointerEnter = null;
        if (Pointer.PointerCurrentRaycast != null && !Pointer.PointerCurrentRaycast.Exists()) Pointer.PointerCurrentRaycast = null;
        if (_subscribed) return;
        Input.EventApplied += Handler;
        _subscribed = true;
    }

    public static void SetSelectedGameObject(GameObject? go)
    {
        if (CurrentSelected == go) return;
        var old = CurrentSelected;
        CurrentSelected = go;
        old?.GetComponent<InputField>()?.OnDeselect();
        go?.GetComponent<InputField>()?.OnSelect();
    }

    private static void OnInput(InputEvent e)
    {
        if (!Enabled) return;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                UISystem.EnsureFresh(Time.FrameCount);
                Move(e.Position);
                Press(e.Position);
                break;
            case InputEventKind.PointerMove:
                UISystem.EnsureFresh(Time.FrameCount);
                Move(e.Position);
                break;
            case InputEventKind.PointerUp:
                UISystem.EnsureFresh(Time.FrameCount);
                Move(e.Position);
                Release(e.Position);
                break;
            case InputEventKind.Scroll:
            {
                UISystem.EnsureFresh(Time.FrameCount);
                var hit = Raycast(e.Position, out _);
                Pointer.ScrollDelta = e.Scroll;
                Pointer.Reset();
                ExecuteEvents.ExecuteHierarchy(hit, Pointer, ExecuteEvents.Scroll);
                Pointer.ScrollDelta = Vector2.Zero;
                break;
            }
            case InputEventKind.KeyDown:
            case InputEventKind.Text:
                CurrentSelected?.GetComponent<InputField>()?.OnKey(e);
                break;
        }
    }

    private static void Move(Vector2 pos)
    {
        Pointer.Delta = pos - Pointer.Position;
        Pointer.Position = pos;
        var hit = Raycast(pos, out var cam);
        Pointer.PointerCurrentRaycast = hit;
        UpdateEnter(hit, cam);

        if (!_pressed || Pointer.PointerDrag == null) return;
        if (!Pointer.Dragging)
        {
            bool pass = !Pointer.UseDragThreshold || Vector2.Distance(pos, Pointer.PressPosition) >= PixelDragThreshold;
            if (!pass) return;
            Pointer.Reset();
            ExecuteEvents.Execute(Pointer.PointerDrag, Pointer, ExecuteEvents.BeginDrag);
            Pointer.Dragging = true;
            // a drag that starts elsewhere than the pressed object cancels its click
            if (Pointer.PointerPress != Pointer.PointerDrag && Pointer.PointerPress != null)
            {
                Pointer.Reset();
                ExecuteEvents.Execute(Pointer.PointerPress, Pointer, ExecuteEvents.PointerUp);
                Pointer.EligibleForClick = false;
                Pointer.PointerPress = null;
                Pointer.RawPointerPress = null;
            }
            else Pointer.EligibleForClick = false;
        }
        Pointer.Reset();
        ExecuteEvents.Execute(Pointer.PointerDrag, Pointer, ExecuteEvents.Drag);
    }

    private static void Press(Vector2 pos)
    {
        _pressed = true;
        Pointer.PressPosition = pos;
        Pointer.Delta = Vector2.Zero;
        Pointer.EligibleForClick = true;
        Pointer.Dragging = false;
        Pointer.UseDragThreshold = true;
        var hit = Pointer.PointerCurrentRaycast;
        Raycast(pos, out var cam);
        Pointer.PressEventCamera = cam;
        Pointer.Reset();
        var press = ExecuteEvents.ExecuteHierarchy(hit, Pointer, ExecuteEvents.PointerDown);
        // no down handler: the click handler still takes the press
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        Pointer.PointerPress = press;
        Pointer.RawPointerPress = hit;
        Pointer.ClickTime = Time.UnscaledTime;
        Pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (Pointer.PointerDrag != null)
        {
            Pointer.Reset();
            ExecuteEvents.Execute(Pointer.PointerDrag, Pointer, ExecuteEvents.InitializePotentialDrag);
        }
        // a press elsewhere drops the typing focus
        var field = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit)?.GetComponent<InputField>();
        SetSelectedGameObject(field?.GameObject);
    }

    private static void Release(Vector2 pos)
    {
        if (!_pressed) return;
        _pressed = false;
        var hit = Pointer.PointerCurrentRaycast;
        if (Pointer.PointerPress != null)
        {
            Pointer.Reset();
            ExecuteEvents.Execute(Pointer.PointerPress, Pointer, ExecuteEvents.PointerUp);
        }
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (Pointer.PointerPress != null && Pointer.EligibleForClick && clickTarget == Pointer.PointerPress)
        {
            Pointer.ClickCount++;
            Pointer.Reset();
            ExecuteEvents.Execute(clickTarget, Pointer, ExecuteEvents.PointerClick);
        }
        if (Pointer.PointerDrag != null && Pointer.Dragging)
        {
            Pointer.Reset();
            ExecuteEvents.Execute(Pointer.PointerDrag, Pointer, ExecuteEvents.EndDrag);
        }
        Pointer.PointerPress = null;
        Pointer.RawPointerPress = null;
        Pointer.PointerDrag = null;
        Pointer.Dragging = false;
        Pointer.EligibleForClick = false;
    }

    private static void UpdateEnter(GameObject? hit, Camera? cam)
    {
        if (Pointer.PointerEnter == hit) return;
        NewChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) NewChain.Add(t.GameObject);
        // exit what is no longer under the pointer, innermost first
        for (int i = 0; i < EnterChain.Count; i++)
        {
            var go = EnterChain[i];
            if (NewChain.Contains(go)) continue;
            Pointer.Reset();
            ExecuteEvents.Execute(go, Pointer, ExecuteEvents.PointerExit);
        }
        Pointer.EnterEventCamera = cam;
        for (int i = NewChain.Count - 1; i >= 0; i--)
        {
            var go = NewChain[i];
            if (EnterChain.Contains(go)) continue;
            Pointer.Reset();
            ExecuteEvents.Execute(go, Pointer, ExecuteEvents.PointerEnter);
        }
        EnterChain.Clear();
        EnterChain.AddRange(NewChain);
        NewChain.Clear();
        Pointer.PointerEnter = hit;
    }

    /// <summary>The topmost raycast target under a screen point across all canvases (null: none).</summary>
    public static GameObject? Raycast(Vector2 screen, out Camera? camera)
    {
        camera = null;
        var canvases = Canvas.DrawOrder;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroying) continue;
            var mode = canvas.EffectiveMode;
            var cam = mode == RenderMode.ScreenSpaceOverlay ? null : canvas.EffectiveCamera;
            if (mode != RenderMode.ScreenSpaceOverlay && cam == null) continue;
            bool haveRoot = canvas.ScreenToCanvasPoint(screen, out var rootLocal);
            var items = canvas.DrawList;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                var g = it.Graphic;
                if (!g.RaycastTarget || !it.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                if (it.Clip >= 0 && (!haveRoot || !UI.Contains(canvas.Clips[it.Clip], rootLocal))) continue;
                if (!UI.ScreenPointToLocalPointInRectangle(g.RectTransform, screen, cam, out var local)) continue;
                if (!g.HitLocal(local)) continue;
                camera = cam;
                return g.GameObject;
            }
        }
        return null;
    }
}
