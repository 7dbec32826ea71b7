using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>The in-level canvas: its retry buttons (pressable only from the level's first move on) and the anchors others aim at.</summary>
public sealed class InGameCanvasController : Behaviour
{
    public List<UIButtonAnimationHandler> retryButtons = [];

    /// <summary>Where bought booster icons appear, one per booster.</summary>
    public List<Transform> BoosterIconInstantiateTransforms = [];

    /// <summary>The top bar and the booster bar (the debug options switch them).</summary>
    public GameObject? TopUI;
    public GameObject? BoosterUI;

    /// <summary>The anchor of the level timer.</summary>
    public Transform? TimerTransform;

    /// <summary>The level starts: the retry buttons show grey and take no press.</summary>
    public void SetRetryButtonInactive() => SetRetry(false);

    /// <summary>The level's first move: the retry buttons can be pressed.</summary>
    public void SetRetryButtonActive() => SetRetry(true);

    private void SetRetry(bool active)
    {
        foreach (var button in retryButtons)
            if (button.Exists()) button.Interactable = active;
    }
}
