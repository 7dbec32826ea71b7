using Skelvane.Engine;
using Xunit.Sdk;

namespace Skelvane.Engine.Tests.Diagnostics;

/// <summary>The check every test runs under: errors nobody announced fail the test, announced ones must come.</summary>
public sealed class LoggedErrorsTests
{
    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    [Theory]
    [InlineData("unannounced error", null, "1 unexpected error(s) logged")]
    [InlineData("announced error", "announced", null)]
    [InlineData(null, "never comes", "Expected error(s) never logged")]
    [InlineData("callback", null, "Exception in Faulty.Update on 'faulty'")]
    public void UnannouncedErrorsAndMissingOnesFailTheTest(string? logged, string? announced, string? failure)
    {
        Log.ConsoleEnabled = false;
        var host = GameHost.CreateHeadless();
        if (announced != null) LoggedErrors.Expect(announced);
        if (logged == "callback")
        {
            new GameObject("faulty").AddComponent<Faulty>();
            host.Step(1f / 60f); // the engine catches the exception and logs it
        }
        else if (logged != null) Log.Error(logged);
        Log.Warning("a warning never fails a test");

        var thrown = Record.Exception(LoggedErrors.VerifyTest);

        LoggedErrors.BeginTest(); // this test's own announcement is spent
        if (failure == null) Assert.Null(thrown);
        else Assert.Contains(failure, Assert.IsType<XunitException>(thrown).Message);
        host.Shutdown(false);
    }
}
