using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

public sealed partial class SceneTransition
{
    private partial void ApplyAlpha(float alpha) { }

    private partial void ShowOverlay(bool show) { }

    private static partial GameObject BuildDefaultObject() => new(TemplateName);
}
