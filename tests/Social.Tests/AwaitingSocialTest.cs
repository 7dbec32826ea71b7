using System.Runtime.CompilerServices;
using OrvastiSocial.Transport;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

/// <summary>Tests of the awaitable social layers: tasks are awaited by running frames, as the game's main loop does.</summary>
public abstract class AwaitingSocialTest(ServiceFixture fixture) : SocialTest(fixture)
{
    protected const string Api = "/proxy/api/v1";

    protected T Await<T>(Task<T> task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        PumpUntil(() => task.IsCompleted, condition: "the end of " + what);
        return task.GetAwaiter().GetResult();
    }

    protected void Await(Task task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        PumpUntil(() => task.IsCompleted, condition: "the end of " + what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>The exception a task failed with.</summary>
    protected Exception Failure(Task task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        PumpUntil(() => task.IsCompleted, condition: "the end of " + what);
        Assert.True(task.IsFaulted, "the task did not fail");
        return task.Exception!.InnerException!;
    }

    /// <summary>The service answers requests to <paramref name="path"/> (under the API) with this status and body.</summary>
    protected void Answer(string path, int status, string? body = null) =>
        Service.Faults = new ServiceFaults { FailStatus = status, FailBody = body, OnlyPath = Api + path };

    /// <summary>Starts the session, so the client knows the own player's social id; returns it.</summary>
    protected string StartSession(OrvastiEnvironment environment = OrvastiEnvironment.Production)
    {
        bool done = false;
        Social.Instance.OnInitializeCallback = () => done = true;
        Social.Instance.Init(new SocialConfig(environment));
        PumpUntil(() => done);
        Service.Journal.Clear();
        return Social.Instance.GetPlayer().socialId!;
    }

    /// <summary>Sends the following requests as another player; returns that player's social id.</summary>
    protected string ActAs(string userId)
    {
        UseCredentials(new OrvastiCredentials(userId, ServiceFixture.GameId, ServiceFixture.Secret));
        return Service.Players.WithPlayer(userId, null, p => p.SocialId);
    }
}
