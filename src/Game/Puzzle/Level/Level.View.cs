namespace Skelvane.Game.Puzzle;

public sealed partial class Level
{
    partial void ShowLevelNumber(int number) { }
    partial void ShowSeasonPassIconV2() { }
    partial void PlayConfettiEffects() { }
}
