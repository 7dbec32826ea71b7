using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Morv;

/// <summary>
/// A fresh headless host with a log capture, a settable device clock, and a private resources folder holding only
/// the files a test writes (so a missing configuration is a real case).
/// </summary>
public abstract class MorvFixture : IDisposable
{
    protected static GameHost Host => GameHost.Current!;
    protected readonly CapturingSink Logs;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "skelvane-morv-" + Guid.NewGuid().ToString("N"));

    /// <summary>The device's UTC clock as the SDK reads it.</summary>
    protected DateTime UtcNow = new(2030, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    protected MorvFixture()
    {
        Log.ConsoleEnabled = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        GameHost.CreateHeadless();
        GameSetup.Apply();
        Logs = new CapturingSink();
        Directory.CreateDirectory(_root);
        Resources.Root = _root;
        MorvClock.UtcNowSource = () => UtcNow;
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        GameHost.Current?.Shutdown(false);
        CultureInfo.CurrentCulture = _culture;
        try { Directory.Delete(_root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
        LoggedErrors.VerifyTeardown();
    }

    /// <summary>Ends the run and starts a new one at <paramref name="utc"/>, keeping the preferences as the device does.</summary>
    protected void Restart(DateTime utc)
    {
        var store = Prefs.Store;
        GameHost.Current?.Shutdown(false);
        GameHost.CreateHeadless();
        GameSetup.Apply();
        Prefs.Store = store;
        Resources.Root = _root;
        Logs.Clear();
        UtcNow = utc;
        MorvClock.UtcNowSource = () => UtcNow;
    }

    protected void WriteResource(string path, string json)
    {
        var file = Path.Combine(_root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        Resources.ClearCache();
    }

    protected void WriteAppConfiguration(Skelvane.Game.Foundation.Morv.Environment environment = Skelvane.Game.Foundation.Morv.Environment.Production,
        bool showPopup = false, bool useConsent = true) =>
        WriteResource(MorvAppConfiguration.ResourcePath,
            $$"""{ "Environment": {{(int)environment}}, "ShowPrePermissionPopup": {{(showPopup ? "true" : "false")}}, "UseConsentFlow": {{(useConsent ? "true" : "false")}} }""");

    /// <summary>Creates the core the way the game does: one persistent root object.</summary>
    protected MorvCore StartCore() => new GameObject(MorvSdk.CoreObjectName).AddComponent<MorvCore>();

    /// <summary>The lines the fallback analytics manager wrote, without the tag.</summary>
    protected List<string> AnalyticsLines() =>
        Logs.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Analytics Event]: ", StringComparison.Ordinal))
            .Select(e => e.Message["[Analytics Event]: ".Length..]).ToList();

    protected void Frames(int n = 1) => Host.StepFrames(n);

    /// <summary>Steps until the store services (started on a worker thread) and the store have answered.</summary>
    protected void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Host.Step(1f / 60f);
            if (!condition()) Thread.Sleep(1);
        }
    }

    protected static void ScriptStore(params StoreAnswer[] answers)
    {
        foreach (var a in answers) AppStore.ScriptAnswer(a);
    }
}

/// <summary>A module whose key, dependencies and finishing are set by the test.</summary>
public sealed class FakeModule : BaseInitializer
{
    public MorvModuleKey Key = MorvModuleKey.Custom;
    public MorvModuleKey[] Dependencies = [];
    public bool FinishInsideStart = true;
    public int Starts;
    public static readonly List<MorvModuleKey> StartOrder = new();

    public override MorvModuleKey ModuleKey => Key;
    public override IReadOnlyList<MorvModuleKey> ModuleDependencies => Dependencies;

    protected override void InitStep()
    {
        Starts++;
        StartOrder.Add(Key);
        if (FinishInsideStart) FinalizeInit();
    }
}

/// <summary>A consent module stand-in that fills the consent slot and finishes at once.</summary>
public sealed class FakeConsent : BaseInitializer, IConsentManager
{
#pragma warning disable CS0067
    public event Action<ATTResponseStatus>? ATTResponse;
#pragma warning restore CS0067
    public event ManagerInitialization? Initialized;
    public int Initializations;
    public override MorvModuleKey ModuleKey => MorvModuleKey.ConsentInitializer;
    public override IReadOnlyList<MorvModuleKey> ModuleDependencies => [];
    protected override void InitStep() => FinalizeInit();
    public void Initialize() { Initializations++; Initialized?.Invoke(); }
    public void Dispose() { }
    public bool IsInitalized() => true;
    public ATTResponseStatus ATTStatus() => ATTResponseStatus.Incompatible;
}
