using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

public sealed partial class SceneTransition
{
    /// <summary>The full-screen image of the fade; it also swallows clicks while shown.</summary>
    public Image? image;

    private partial void ApplyAlpha(float alpha)
    {
        if (image != null) image.Alpha = alpha;
    }

    private partial void ShowOverlay(bool show)
    {
        image ??= GetComponentInChildren<Image>(true);
        if (image == null) return;
        image.Color = OverlayColor.WithAlpha(_alpha);
        image.GameObject.SetActive(show);
    }

    /// <summary>A top canvas holding one full-screen image, hidden until a fade starts.</summary>
    private static partial GameObject BuildDefaultObject()
    {
        var canvas = GameUi.Canvas(TemplateName, null, GameUi.TransitionOrder);
        var img = GameUi.Image(canvas.RectTransform, "Overlay", Sprites.White, OverlayColor);
        img.RectTransform.Stretch();
        img.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
