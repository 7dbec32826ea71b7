using System.Collections;
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The large popups' templates, loaded once by the splash and kept for the whole run. The popups themselves load
/// their templates by name (<see cref="Popup{T}"/>), so a scene started without the splash (a developer scene, a
/// test) still has them, and a missing one is an error line rather than a half-built popup.
/// </summary>
public static class ResourceOptimizer
{
    public static readonly string[] PopupNames =
        ["ResultPopup", "IAPPopup", "RetryPopup", "BoosterPopup", "SceneTransition", "NewBoosterPopup", "NewFeaturePopup"];

    public static Template? ResultPopup { get; private set; }
    public static Template? IAPPopup { get; private set; }
    public static Template? RetryPopup { get; private set; }
    public static Template? BoosterPopup { get; private set; }
    public static Template? SceneTransition { get; private set; }
    public static Template? NewBoosterPopup { get; private set; }
    public static Template? NewFeaturePopup { get; private set; }

    static ResourceOptimizer()
    {
        GameHost.Resetting += () =>
        {
            foreach (var name in PopupNames) Store(name, null);
        };
    }

    /// <summary>Loads the templates one after another, each on a later frame than the one before; a missing one leaves its slot empty.</summary>
    public static IEnumerator LoadAllPopupsAsync()
    {
        foreach (var name in PopupNames)
        {
            if (!Templates.Contains(name)) continue;
            var request = Resources.LoadAsync<Template>(name);
            yield return request;
            Store(name, request.Asset as Template);
        }
        Log.Info("[UIPopupRegistry] All popups loaded.");
    }

    /// <summary>The preloaded template of that name, if it was loaded.</summary>
    public static Template? Get(string name) => name switch
    {
        "ResultPopup" => ResultPopup,
        "IAPPopup" => IAPPopup,
        "RetryPopup" => RetryPopup,
        "BoosterPopup" => BoosterPopup,
        "SceneTransition" => SceneTransition,
        "NewBoosterPopup" => NewBoosterPopup,
        "NewFeaturePopup" => NewFeaturePopup,
        _ => null,
    };

    private static void Store(string name, Template? template)
    {
        switch (name)
        {
            case "ResultPopup": ResultPopup = template; break;
            case "IAPPopup": IAPPopup = template; break;
            case "RetryPopup": RetryPopup = template; break;
            case "BoosterPopup": BoosterPopup = template; break;
            case "SceneTransition": SceneTransition = template; break;
            case "NewBoosterPopup": NewBoosterPopup = template; break;
            case "NewFeaturePopup": NewFeaturePopup = template; break;
        }
    }
}
