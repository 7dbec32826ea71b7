using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Tests.Foundation;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.Frontend;

/// <summary>The game scene with its front end, over the running fixture; the sounds played are recorded.</summary>
public abstract class FrontendFixture : RunningFixture
{
    protected readonly RecordingAudio Played = new();

    protected FrontendFixture()
    {
        Audio.Backend = Played;
        Levels(1);
    }

    public override void Dispose()
    {
        Audio.Backend = null;
        base.Dispose();
    }

    protected int UiSounds => Played.Played.Count(p => p.clip == "Sfx/" + Skelvane.Game.Foundation.SoundType.UI);

    protected static UIManager Manager => UIManager.Instance!;
    protected static NavBarController Bar => UIManager.NavBarController!;
    protected static SlidingTabsManager Strip => UIManager.SlidingTabsManager!;
    protected static ScrollSnap Snap => Strip.GetComponent<ScrollSnap>()!;
    protected static ScrollRect View => Strip.GetComponent<ScrollRect>()!;

    /// <summary>Opens the menu and lets the bar's first selection and the strip settle.</summary>
    protected void OpenMenu()
    {
        Open(Skelvane.Game.Puzzle.SceneToLoad.MainMenu);
        Host.RunFor(0.5f);
    }

    /// <summary>A press and release at a screen point, a frame apart.</summary>
    protected void Tap(Vector2 at)
    {
        Input.Virtual.PointerDown(at);
        Host.Step(Frame);
        Input.Virtual.PointerUp(at);
        Host.Step(Frame);
    }

    /// <summary>A press and release on the middle of an interface element.</summary>
    protected void Tap(Component element) => Tap(Skelvane.Bot.BotSession.ScreenPoint(element.Transform));

    /// <summary>
    /// A horizontal swipe on the pages that moves the view by <paramref name="normalized"/> of its scroll range (a
    /// positive value shows what lies to the right) over <paramref name="frames"/> frames, held still for
    /// <paramref name="hold"/> frames before the release; then the snap plays out.
    /// </summary>
    protected void Swipe(float normalized, int frames, int hold)
    {
        var canvas = Strip.GameObject.Rect()!.Canvas!;
        // one normalized unit is the strip's hidden width, in screen pixels
        float range = (Strip.content!.Size.X - Strip.viewport!.Size.X) * canvas.ScaleFactor;
        float dir = -MathF.Sign(normalized);
        var at = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Input.Virtual.PointerDown(at);
        Host.Step(Frame);
        // past the drag threshold: the drag begins here and the view follows from here on
        at += new Vector2(dir * 12f, 0f);
        Input.Virtual.PointerMove(at);
        Host.Step(Frame);
        float step = MathF.Abs(normalized) * range / frames;
        for (int i = 0; i < frames; i++)
        {
            at += new Vector2(dir * step, 0f);
            Input.Virtual.PointerMove(at);
            Host.Step(Frame);
        }
        for (int i = 0; i < hold; i++) Host.Step(Frame);
        Input.Virtual.PointerUp(at);
        Host.Step(Frame);
        Host.RunFor(0.6f);
    }
}
