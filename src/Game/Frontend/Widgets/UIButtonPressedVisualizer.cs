/*
 * Start records each listed graphic's colour, a press multiplies the current colours by the tint,
 * and both release and exit write the recorded ones back, so sliding off while pressed also ends
 * the darkening.
 */
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>Darkens the listed images and texts while the pointer presses the object, and gives their colours back on release or exit.</summary>
public sealed class UIButtonPressedVisualizer : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public List<Image> imagesToHighlight = [];
    public List<Label> textsToHighlight = [];
    public readonly Dictionary<Graphic, Color> initialColor = [];
    public Color TintColor = new(0.78f, 0.78f, 0.78f, 1f);

    protected override void Start()
    {
        // Restoring returns to the colours captured here, whatever was set on the graphics in
        // between.
        foreach (var g in Graphics())
            initialColor[g] = g.Color;
    }

    public void OnPointerDown(PointerEventData e)
    {
        foreach (var g in Graphics())
        {
            var c = g.Color;
            // Multiplied per channel: 0.5 becomes 0.39 with the default tint, whose alpha of 1
            // leaves transparency alone.
            g.Color = new Color(c.R * TintColor.R, c.G * TintColor.G, c.B * TintColor.B, c.A * TintColor.A);
        }
    }

    public void OnPointerUp(PointerEventData e) => Restore();

    public void OnPointerExit(PointerEventData e) => Restore();

    private void Restore()
    {
        // A graphic may have been destroyed since it was recorded.
        foreach (var (g, c) in initialColor)
            if (g.Exists()) g.Color = c;
    }

    private IEnumerable<Graphic> Graphics()
    {
        foreach (var i in imagesToHighlight)
            if (i != null) yield return i;
        foreach (var t in textsToHighlight)
            if (t != null) yield return t;
    }
}
