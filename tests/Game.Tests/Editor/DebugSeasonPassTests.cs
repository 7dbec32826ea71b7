/*
 * Runs the debug options' token, animation, reset and season-end calls against an open season
 * pass, one after another in a single test. The steps share the static token count, so each check
 * counts on what the calls before it left behind.
 */
using Skelvane.Game.Editor;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.SeasonPass;

namespace Skelvane.Game.Tests.Editor;

/// <summary>The season pass hears the debug options' four events while its scene runs, once per scene.</summary>
public sealed class DebugSeasonPassTests : SeasonPassFixture
{
    private static DebugOptions D => DebugOptions.Current;

    [Fact]
    public void The_season_pass_adds_the_tokens_flips_its_animations_ends_the_season_and_resets_its_record()
    {
        Open();
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, System.Numerics.Vector2.Zero);
        FinishTransitions();
        SpUserDataManager.CurrentTokenCount = 2;
        D.TokensToAdd = 7;
        D.AddTokens();
        Assert.Equal(9, SpUserDataManager.CurrentTokenCount);

        bool instant = Manager.AnimateInstantly;
        D.ToggleAnimationSpeed();
        Assert.Equal(!instant, Manager.AnimateInstantly);

        // The reset also starts a transition to the main menu, which has to finish before the
        // season is ended below.
        D.ResetPlayerData();
        Assert.Equal(0, SpUserDataManager.CurrentTokenCount);
        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene);
        FinishTransitions();

        D.EndSeasonPassForUser();
        Assert.True(SpUserDataManager.IsSeasonEnd);
        Assert.Contains("ended", Raised);
    }
}
