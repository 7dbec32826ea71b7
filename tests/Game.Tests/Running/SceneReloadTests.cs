using System.Numerics;
using System.Runtime.CompilerServices;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

/// <summary>
/// Every reload of the game scene starts from nothing the scenes before it left behind: the table of scene
/// statics and static events is checked as a whole, so a static declared later is checked here too (a static
/// that nothing on this road sets is clear by itself).
/// </summary>
public sealed class SceneReloadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameHost _host;

    public SceneReloadTests()
    {
        Log.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, Seed = 1 });
        // the engine's rope list joins the table, though the levels played here hang no rope
        RuntimeHelpers.RunClassConstructor(typeof(Rope).TypeHandle);
        RemoteDefaultConfig.Shared.allLevelOrder = new JsonIntList { List = [1, 2] }.ToJson();
    }

    public void Dispose() => GameHost.Current?.Shutdown(false);

    [Fact]
    public void A_reloaded_scene_keeps_nothing_of_the_scenes_before_it()
    {
        var faults = new List<string>();
        Action<Scene> unloaded = scene =>
        {
            foreach (var e in SceneStatics.Entries)
                if (!e.IsEvent && !e.IsClear) faults.Add($"{e.Name} still holds {e.Current} once {scene} has unloaded");
        };
        SceneManager.SceneUnloaded += unloaded;
        WeakReference<object> firstBoard;
        try
        {
            Skelvane.Bot.BotSession.StartGame(_host);
            Assert.True(_host.StepUntil(() => Level.Instance != null && Level.IsLevelStarted, 30));
            Skelvane.Bot.BotSession.EndStartBanner(() => _host.Step(Frame));
            var subscribers = SceneStatics.Entries.Where(e => e.IsEvent).ToDictionary(e => e.Name, Handlers);
            firstBoard = Watch(Level.Instance!.board);

            // the first level is played to its result: the first move, then the countdown runs out
            var level = Level.Instance!;
            FirstMove();
            _host.RunFor(level.LevelTimer!.duration + 1f);
            Assert.Equal(Reason.TimeOut, ResultPopup.Current!.reason);
            ResultPopup.Current.retryButton!.Press();
            RetryPopup.Current!.confirmButtons[RetryType.TryAgain].Press();
            level = ReloadDone(level);

            // the second scene is won and the next level opens
            FirstMove();
            ResultPopup.Show(Reason.Win);
            ResultPopup.Current!.continueButton!.Press();
            ReloadDone(level);

            foreach (var e in SceneStatics.Entries)
            {
                if (e.IsEvent)
                {
                    foreach (var handler in (e.Current as Delegate)?.GetInvocationList() ?? [])
                        if (handler.Target is EngineObject gone && !gone.IsAlive()) faults.Add($"{e.Name} still calls the destroyed {gone}");
                    int expected = subscribers.GetValueOrDefault(e.Name);
                    int now = Handlers(e);
                    if (now != expected) faults.Add($"{e.Name} has {now} subscribers, one scene had {expected}");
                }
                else if (e.Current is EngineObject held && !InNewestScene(held))
                {
                    faults.Add($"{e.Name} holds {held}, which is not in the newest scene");
                }
                else if (e.Current is System.Collections.IEnumerable list && e.Current is not string)
                {
                    foreach (var item in list)
                        if (item is EngineObject listed && !InNewestScene(listed)) faults.Add($"{e.Name} lists {listed}, which is not in the newest scene");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            SceneManager.SceneUnloaded -= unloaded;
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(firstBoard.TryGetTarget(out _), "the first scene's board is still reachable");
    }

    private static int Handlers(StaticEntry e) => (e.Current as Delegate)?.GetInvocationList().Length ?? 0;

    private static bool InNewestScene(EngineObject held)
    {
        var go = held switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        return held.IsAlive() && go?.Scene == SceneManager.ActiveScene;
    }

    // made apart, so no local of the test keeps the board alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<object> Watch(ILevelBoard board)
    {
        Assert.IsType<Skelvane.Game.Puzzle.Board>(board);
        return new WeakReference<object>(board);
    }

    // a press on the board's first brick, once the level start has given touch back: the level's first move
    private void FirstMove()
    {
        Assert.True(_host.StepUntil(() => !Level.Instance!.InputManager.IsTouchLocked, 300));
        var brick = ((Skelvane.Game.Puzzle.Board)Level.Instance!.board).bricks.First(b => b.IsAlive());
        var p = Camera.Main!.WorldToScreenPoint(brick.Transform.Position);
        Input.Virtual.PointerDown(new Vector2(p.X, p.Y));
        _host.Step(Frame);
        Input.Virtual.PointerUp();
        _host.Step(Frame);
        Assert.True(Level.FirstMoveMade);
    }

    private Level ReloadDone(Level before)
    {
        Assert.True(_host.StepUntil(() => SceneTransition.RunningCount == 0 && Level.Instance != before && Level.IsLevelStarted, 300));
        _host.Step(Frame);
        Skelvane.Bot.BotSession.EndStartBanner(() => _host.Step(Frame));
        return Level.Instance!;
    }
}
