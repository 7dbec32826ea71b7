/*
 * Shared ground for the physics tests: a recorder for contact callbacks and a base class that
 * creates a headless host and a log sink for each test. The frame time equals the fixed step, so
 * Steps(n) advances the physics by n steps and distances can be worked out by hand. Derived tests
 * build scenes with Box and Body, step, then assert.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

/// <summary>Writes down every contact callback its object gets, as "Kind:other".</summary>
public sealed class ContactLog : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// One entry per collision enter. Point and normal come from the first contact and are zero
    /// vectors when the collision reports none.
    /// </summary>
    public readonly List<(Vector3 relative, int contacts, Vector3 point, Vector3 normal)> Hits = new();
    /// <summary>
    /// Off by default because stay callbacks would flood Calls. It only gates the list; OnContact
    /// is still invoked.
    /// </summary>
    public bool RecordStay;
    /// <summary>
    /// Runs inside the callback, after the call was logged, so a test can change the scene in the
    /// middle of contact handling.
    /// </summary>
    public Action<string, Collider>? OnContact;

    public void OnTriggerEnter(Collider other) { Calls.Add("TriggerEnter:" + other.Name); OnContact?.Invoke("TriggerEnter", other); }
    public void OnTriggerStay(Collider other) { if (RecordStay) Calls.Add("TriggerStay:" + other.Name); OnContact?.Invoke("TriggerStay", other); }
    public void OnTriggerExit(Collider other) { Calls.Add("TriggerExit:" + other.Name); OnContact?.Invoke("TriggerExit", other); }

    public void OnCollisionEnter(Collision c)
    {
        Calls.Add("CollisionEnter:" + c.Collider.Name);
        Hits.Add((c.RelativeVelocity, c.ContactCount, c.ContactCount > 0 ? c.GetContact(0).Point : default, c.ContactCount > 0 ? c.GetContact(0).Normal : default));
        OnContact?.Invoke("CollisionEnter", c.Collider);
    }

    public void OnCollisionExit(Collision c) { Calls.Add("CollisionExit:" + c.Collider.Name); OnContact?.Invoke("CollisionExit", c.Collider); }

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>A fresh host per test, fixed steps of 0.02 s (one physics step per frame), and builders for boxes and bodies.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected const float Dt = 0.02f;
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the host exists before the
    /// sink and before the step length is set.
    /// </summary>
    protected readonly GameHost Host = GameHost.CreateHeadless();
    protected readonly CapturingSink LogSink = new();

    protected PhysicsTestBase()
    {
        Time.FixedDeltaTime = Dt;
    }

    protected void Steps(int n) => Host.StepFrames(n, Dt);

    protected static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(name, parent);
        go.Layer = layer;
        // Set after parenting, so it is a world position even for a child. Size goes to the
        // collider and leaves the transform's scale alone.
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    protected static Rigidbody Body(GameObject go, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>
    /// Compares the length of the difference, not each component by itself.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected bool ErrorsLogged => LogSink.Entries.Any(e => e.Level == LogLevel.Error);

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so each sink lasts for
    /// one test.
    /// </summary>
    public void Dispose() => LogSink.Dispose();
}
