using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation;

/// <summary>Starts the publisher SDK from the first scene, with callbacks that only log.</summary>
public sealed class OrvastiDummyInit : Behaviour
{
    protected override void Start()
    {
        // a later copy of the first scene must not log every line twice
        Orvasti.OnInitialized -= OnInitialized;
        Orvasti.OnOpenResult -= OnOpenResult;
        Orvasti.OnRemoteConfigLoaded -= OnRemoteConfigLoaded;
        Orvasti.OnInitialized += OnInitialized;
        Orvasti.OnOpenResult += OnOpenResult;
        Orvasti.OnRemoteConfigLoaded += OnRemoteConfigLoaded;
        if (!Orvasti.CoreExists) Orvasti.Init(false, false);
    }

    private static void OnInitialized() => Log.Info("Orvasti SDK Initialized");

    private static void OnOpenResult(bool consentRequired, string terms) =>
        Log.Info("Orvasti Open Result, we can start the game or show gdpr -> " + (consentRequired ? "True" : "False"));

    private static void OnRemoteConfigLoaded() =>
        Log.Info("Orvasti Remote Config Loaded, we can retrieve configuration params via RemoteConfig.GetInstance().Get() or other variant methods..");
}
