namespace Skelvane.Game.Puzzle;

public static partial class GameScene
{
    static partial void BuildCanvases(Context context) { }
    static partial void RegisterViewTemplates() { }
}
