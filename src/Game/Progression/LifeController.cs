using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the lives subsystem is built: no regeneration; it settles the stored values and
// takes the life a level left unfinished had at stake. A scene singleton: one for the whole run, set up once.
public sealed class LifeController : SceneSingleton<LifeController>
{
    private static bool _initialized;

    public int regenTime;

    static LifeController()
    {
        GameHost.Resetting += () => _initialized = false;
    }

    public static bool IsInitialized => _initialized;

    public void Init(int defaultRegenTime)
    {
        if (_initialized) return;
        _initialized = true;
        regenTime = defaultRegenTime;
        CurrentGame.Lives = CurrentGame.Lives;
        CurrentGame.InfiniteLives = CurrentGame.InfiniteLives;
        if (CurrentGame.PotentialLifeLost != 1) return;
        CurrentGame.PotentialLifeLost = 0;
        if (CurrentGame.InfiniteLives <= 0) CurrentGame.Lives -= 1;
    }
}
