/*
 * Checks the one-instance rule of SceneSingleton through a probe subclass that counts its
 * lifecycle hooks. The counters are static and outlive each probe, so the test class constructor
 * zeroes them before each test. Tests either add the probe by hand or let Instance create it, then
 * step the host so that start hooks and pending destruction take effect before the asserts.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Tests.Foundation;

public sealed class ProbeSingleton : SceneSingleton<ProbeSingleton>
{
    public static int Awakened, Started, Destroyed;

    protected override void SingletonAwakened() => Awakened++;
    protected override void SingletonStarted() => Started++;
    protected override void SingletonDestroyed() => Destroyed++;
}

public class SceneSingletonTests : FoundationFixture
{
    public SceneSingletonTests()
    {
        ProbeSingleton.Awakened = ProbeSingleton.Started = ProbeSingleton.Destroyed = 0;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADuplicateLosesOnlyItsComponent(bool printTrace)
    {
        var first = new GameObject("First").AddComponent<ProbeSingleton>();
        Host.Step(0.016f);
        var dupObject = new GameObject("Second");
        // the trace switch is read at creation, so it has to be set by the creation itself: build inactive
        dupObject.SetActive(false);
        var dup = dupObject.AddComponent<ProbeSingleton>();
        dup.PrintTrace = printTrace;
        dupObject.SetActive(true);
        Host.Step(0.016f);

        // The first probe keeps the Instance slot. The duplicate loses its component while its
        // object lives on, and both counters stay at 1 because its awake and start hooks are not
        // reached.
        Assert.Same(first, ProbeSingleton.Instance);
        Assert.True(dup.IsDestroyed);
        Assert.True(dupObject.Exists());
        Assert.Null(dupObject.GetComponent<ProbeSingleton>());
        Assert.Equal(1, ProbeSingleton.Awakened);
        Assert.Equal(1, ProbeSingleton.Started);
        Assert.Equal(printTrace, Logs.Has(LogLevel.Warning, "Found a duplicated instance of a Singleton with type ProbeSingleton"));
        Assert.Equal(printTrace, Logs.Contains("Second"));
    }

    [Fact]
    public void InstanceIsCreatedOnDemandAndSurvivesSceneLoads()
    {
        SceneManager.Register("A", 0, _ => { });
        SceneManager.Register("B", 1, _ => { });
        SceneManager.LoadScene("A");
        Host.Step(0.016f);
        var made = ProbeSingleton.Instance!;
        Assert.Equal("__ProbeSingleton (Singleton)", made.Name);
        Assert.Same(made, ProbeSingleton.Instance);
        SceneManager.LoadScene("B");
        Host.Step(0.016f);
        // The object made under scene A is still there after B loads, and Started stays at 1, so
        // it was carried over and not rebuilt.
        Assert.True(made.Exists());
        Assert.Same(made, ProbeSingleton.Instance);
        Assert.Equal(1, ProbeSingleton.Started);
    }

    [Fact]
    public void NothingOnceTheInstanceWasDestroyed()
    {
        var first = ProbeSingleton.Instance!;
        Host.Step(0.016f);
        // Destruction goes through the object, not the component, and is complete only after the
        // next step.
        EngineObject.Destroy(first.GameObject);
        Host.Step(0.016f);

        Assert.True(ProbeSingleton.IsInstanceDestroyed);
        Assert.Equal(1, ProbeSingleton.Destroyed);
        Assert.Null(ProbeSingleton.Instance);
        // Asking for creation does not help here: once the instance was destroyed, neither
        // Instance nor IsAlive(true) builds another.
        Assert.False(ProbeSingleton.IsAlive(true));
        Assert.Empty(GameObject.FindObjectsByType<ProbeSingleton>());
    }

    [Fact]
    public void IsAliveCreatesOnlyWhenAsked()
    {
        // The order matters: the call with false must come first, while no probe exists, to show
        // that asking alone creates nothing.
        Assert.False(ProbeSingleton.IsAlive(false));
        Assert.Empty(GameObject.FindObjectsByType<ProbeSingleton>());
        Assert.True(ProbeSingleton.IsAlive(true));
        Assert.Single(GameObject.FindObjectsByType<ProbeSingleton>());
    }
}
