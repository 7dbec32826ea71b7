/*
 * Checks how the core finds modules, starts them in dependency order and fills the manager slots.
 * A test registers templates under the initializers folder, and StartCore then builds and starts
 * what it finds there. FakeModule can finish inside its own start or stay pending until the test
 * calls FinalizeInit, which stands for work that ends later. Starts are recorded in the static
 * FakeModule.StartOrder, which the constructor clears because it is shared by all the tests.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;

namespace Skelvane.Game.Tests.Morv;

public sealed class ModuleGraphTests : MorvFixture
{
    public ModuleGraphTests()
    {
        WriteAppConfiguration();
        FakeModule.StartOrder.Clear();
    }

    /// <summary>
    /// The module is configured when its template is built, so a call here has no effect on a core
    /// that has already started. Dependencies come after finishInside, so a test that lists some
    /// has to pass that flag as well.
    /// </summary>
    private static void Module(string name, MorvModuleKey key, bool finishInside = true, params MorvModuleKey[] deps) =>
        Templates.Register(MorvCore.InitializersFolder + "/" + name, go =>
        {
            var m = go.AddComponent<FakeModule>();
            m.Key = key;
            m.Dependencies = deps;
            m.FinishInsideStart = finishInside;
        });

    /// <summary>
    /// Single throws if the key is missing or held twice, so a wrong module list fails here.
    /// </summary>
    private static FakeModule Get(MorvCore core, MorvModuleKey key) => (FakeModule)core.Modules.Single(m => m.ModuleKey == key);

    /// <summary>
    /// A finishes while the core is still going through its modules. That finish and the pass
    /// itself could each start B, and the count of 1 shows that only one of them does.
    /// </summary>
    [Fact]
    public void AModuleFinishingInsideItsStartLetsTheNextStartOnceDuringItsPass()
    {
        Module("A", MorvModuleKey.AdManager);
        Module("B", MorvModuleKey.AnalyticsManager, finishInside: false);
        var core = StartCore();

        Assert.Equal([MorvModuleKey.AdManager, MorvModuleKey.AnalyticsManager], FakeModule.StartOrder);
        Assert.Equal(1, Get(core, MorvModuleKey.AnalyticsManager).Starts);
        Assert.Equal(BaseInitializer.InitStatus.Pending, Get(core, MorvModuleKey.AnalyticsManager).Status);
        Assert.True(core.IsModuleFinalized(MorvModuleKey.AdManager));
        Assert.True(Logs.Contains("[CORE] Found initializer: A (Skelvane.Game.Tests.Morv.FakeModule)"));
        Assert.False(Logs.Contains("[MORV] All modules are initialized."));

        var raised = new List<MorvModuleKey>();
        // Subscribed after A has finished, so the list can hold only B's key.
        core.ModuleInitialized += raised.Add;
        Get(core, MorvModuleKey.AnalyticsManager).FinalizeInit();
        Assert.Equal([MorvModuleKey.AnalyticsManager], raised);
        Assert.True(Logs.Contains("[MORV] All modules are initialized. Module Count: 2"));
        Assert.Equal(1, Get(core, MorvModuleKey.AnalyticsManager).Starts);
    }

    /// <summary>
    /// The waiting module is tried again each time another one finishes. The number it still waits
    /// for goes from 2 to 1, and at 0 it starts.
    /// </summary>
    [Fact]
    public void ADependantStartsOnlyAfterItsDependenciesFinish()
    {
        // found in ordinal order: the dependant comes first and must wait
        Module("A_Dependant", MorvModuleKey.RemoteConfigManager, true, MorvModuleKey.AdManager, MorvModuleKey.AnalyticsManager);
        Module("B_Ads", MorvModuleKey.AdManager, finishInside: false);
        Module("C_Analytics", MorvModuleKey.AnalyticsManager, finishInside: false);
        var core = StartCore();

        Assert.Equal([MorvModuleKey.AdManager, MorvModuleKey.AnalyticsManager], FakeModule.StartOrder);
        Assert.True(Logs.Contains("[MORV] Skipping module initialization RemoteConfigManager. It has 2 more dependencies to be initialized."));

        Get(core, MorvModuleKey.AnalyticsManager).FinalizeInit();
        Assert.True(Logs.Contains("[MORV] Skipping module initialization RemoteConfigManager. It has 1 more dependencies to be initialized."));
        Assert.Equal(0, Get(core, MorvModuleKey.RemoteConfigManager).Starts);

        Get(core, MorvModuleKey.AdManager).FinalizeInit();
        Assert.Equal(MorvModuleKey.RemoteConfigManager, FakeModule.StartOrder[^1]);
        // The dependant finishes inside its start, so the same FinalizeInit call also completes
        // the whole set.
        Assert.True(Logs.Contains("[MORV] All modules are initialized. Module Count: 3"));
        Assert.All(core.Modules.Cast<FakeModule>(), m => Assert.Equal(1, m.Starts));
    }

    /// <summary>
    /// No module declares FirebaseWrapper, so the count of open dependencies stays at 1 however
    /// many frames pass, and the set is never reported as complete.
    /// </summary>
    [Fact]
    public void AModuleWaitingForAKeyNoModuleHasNeverStarts()
    {
        Module("A", MorvModuleKey.AdManager);
        Module("B", MorvModuleKey.IAPManager, true, MorvModuleKey.FirebaseWrapper);
        var core = StartCore();
        Frames(3);

        Assert.Equal(BaseInitializer.InitStatus.NotStarted, Get(core, MorvModuleKey.IAPManager).Status);
        Assert.False(Logs.Contains("[MORV] All modules are initialized."));
        Assert.True(Logs.Contains("[MORV] Skipping module initialization IAPManager. It has 1 more dependencies to be initialized."));
    }

    /// <summary>
    /// A comes first in ordinal order and keeps the key, and B is dropped. Neither B nor the empty
    /// template C counts towards the total, so they cannot hold back the completion message.
    /// </summary>
    [Fact]
    public void ADuplicateKeyAndATemplateWithoutAModuleAreIgnored()
    {
        Module("A", MorvModuleKey.AdManager);
        Module("B", MorvModuleKey.AdManager);
        Templates.Register(MorvCore.InitializersFolder + "/C", _ => { });
        LoggedErrors.Expect("Configuration error: B declares the module key AdManager");
        LoggedErrors.Expect("The initializer template C holds no module");
        var core = StartCore();
        Frames();

        Assert.Single(core.Modules);
        Assert.Equal([MorvModuleKey.AdManager], FakeModule.StartOrder);
        Assert.True(Logs.Has(LogLevel.Error, "Configuration error: B declares the module key AdManager"));
        Assert.True(Logs.Has(LogLevel.Error, "The initializer template C holds no module"));
        Assert.True(Logs.Contains("[MORV] All modules are initialized. Module Count: 1"));
    }

    /// <summary>
    /// With no templates registered, five slots get a fallback. Consent has none, so its manager is
    /// null and takes no place in the list.
    /// </summary>
    [Fact]
    public void SlotsFillInOrderWithFallbacksAndAnEmptyConsentSlotIsSkipped()
    {
        var core = StartCore();
        Assert.Equal([typeof(DummyUIManager), typeof(DummyAnalyticsManager), typeof(DummyAdManager), typeof(DummyRemoteConfigManager), typeof(DummyIAPManager)],
            core.ActiveManagers.Select(m => m.GetType()));
        Assert.Null(MorvCore.ConsentManager);
        Assert.IsType<DummyIAPManager>(MorvCore.IAPManager);
        var order = Logs.Messages.Where(m => m.StartsWith("Dummy", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Dummy UI Manager initialized.", "Dummy Analytics Manager Initialized.", "Dummy Ad Manager Initialization."], order);
    }

    [Fact]
    public void AModuleThatImplementsAContractTakesItsSlot()
    {
        Templates.Register(MorvCore.InitializersFolder + "/Consent", go => go.AddComponent<FakeConsent>());
        var core = StartCore();
        var consent = core.GetComponentInChildren<FakeConsent>()!;
        Assert.Same(consent, MorvCore.ConsentManager);
        // Consent sits between the ad manager and the remote configuration, so it takes index 3
        // and moves the later managers back by one.
        Assert.Same(consent, core.ActiveManagers[3]);
        Assert.Equal(6, core.ActiveManagers.Count);
        Assert.Equal(1, consent.Initializations);
        Assert.True(consent.Finalized);
    }

    /// <summary>
    /// StartInit returns true only for the call that really starts the module; it returns false
    /// while the module is pending and again after it has finished.
    /// </summary>
    [Fact]
    public void StartInitRunsOnceAndFinishingIsVisibleToSubscribers()
    {
        var go = new GameObject("m");
        var module = go.AddComponent<FakeModule>();
        module.FinishInsideStart = false;
        BaseInitializer.InitStatus seen = BaseInitializer.InitStatus.NotStarted;
        // Reads the status inside the event, which shows that it is set to Finished before
        // subscribers are told.
        module.ModuleInitialized += m => seen = m.Status;

        Assert.True(module.StartInit());
        Assert.False(module.StartInit());
        module.FinalizeInit();
        Assert.False(module.StartInit());
        Assert.Equal(1, module.Starts);
        Assert.Equal(BaseInitializer.InitStatus.Finished, seen);
    }
}
