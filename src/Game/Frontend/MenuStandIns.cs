using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Frontend;

// Temporary stand-in until the main menu is built: the home page's controller, with the play-button event
// the manager stops the fly-ins on; the level holes are not built yet.
public sealed class MainMenuController : Behaviour
{
    private static readonly StaticEvent<Action> PlayButtonPressed = new("MainMenuController.OnPlayButtonPressedEvent");

    /// <summary>Raised when the menu's play button is pressed.</summary>
    public static event Action? OnPlayButtonPressedEvent { add => PlayButtonPressed.Add(value); remove => PlayButtonPressed.Remove(value); }

    public static int PlayButtonPressedListeners => PlayButtonPressed.Count;

    /// <summary>The play button of the home page.</summary>
    public Button? playButton;

    public static void RaisePlayButtonPressed()
    {
        if (PlayButtonPressed.Handlers is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[MainMenu] An OnPlayButtonPressedEvent handler failed: {ex.Message}"); }
        }
    }

    /// <summary>Shows the level holes; nothing until they are built.</summary>
    public void SetUI() { }
}

// Temporary stand-in until the settings page is built.
public sealed class SettingsMenuController : Behaviour
{
}

// Temporary stand-in until the front end is built.
public static class UpdateArrivedPopup
{
    public static void HandleUpdateArrivedPopup() { }
}

// Temporary stand-in until the front end is built: the request is logged.
public static class RateUsPopupController
{
    public static void ShowRateUsPopup() => Log.Info("[RateUs] Rate-us prompt due (not built yet).");
}

// Temporary stand-in until the front end is built: no tokens fly; the completion runs at once.
public static class JumpingToken
{
    public static void Play(Transform? target, Transform? scaleUp, int count, SoundType sound, Action? perToken, Action? onComplete)
    {
        try { onComplete?.Invoke(); }
        catch (Exception ex) { Log.Error($"[JumpingToken] A completion callback failed: {ex.Message}"); }
    }
}
