/*
 * Checks the honor wall client against the test service, both reading the wall and granting
 * honors. The client answers through callbacks, so Read and Grant pump frames until one has run
 * and hand its outcome back as a plain value. A test that needs a known player calls StartSession
 * first; one that needs a special answer sets it with Answer or Service.Faults before asking.
 */
using OrvastiSocial.HonorWall;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

using HonorWall = OrvastiSocial.HonorWall.HonorWall;

public sealed class HonorWallTests(ServiceFixture fixture) : AwaitingSocialTest(fixture)
{
    private (HonorWallResponse? wall, List<string> errors) Read()
    {
        HonorWallResponse? wall = null;
        var errors = new List<string>();
        bool done = false;
        HonorWall.Instance.GetHonors(w => { wall = w; done = true; }, e => { errors.Add(e); done = true; });
        PumpUntil(() => done);
        PumpFrames();
        return (wall, errors);
    }

    private List<string> Grant(int id)
    {
        var outcomes = new List<string>();
        HonorWall.Instance.GrantHonor(id, () => outcomes.Add("granted"), e => outcomes.Add("error: " + e));
        PumpUntil(() => outcomes.Count > 0);
        // The frames after the first outcome give a repeated callback time to show, so one entry
        // means that one callback ran.
        PumpFrames();
        return outcomes;
    }

    [Fact]
    public void AGrantedHonorLeadsTheWall()
    {
        var me = StartSession();
        var before = Read().wall!;

        Assert.Equal(["granted"], Grant(5));

        var wall = Read().wall!;
        // Comparing with the wall read before the grant keeps the test independent of the honors
        // already there.
        Assert.Equal(before.Count + 1, wall.Count);
        var newest = wall[0];
        Assert.Equal((5, "Sharp Eye", me, Social.Instance.GetPlayer().playerName), (newest.id, newest.name, newest.social_id, newest.player_name));
        Assert.InRange(newest.unlocked_at, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Contains(before, h => h is { id: 4, name: "Founder", player_name: "Mira" });
    }

    [Theory]
    [InlineData(5, "error: Honor already granted")]
    [InlineData(99, "error: No such honor")]
    public void ARefusedGrantReachesTheErrorCallbackOnce(int id, string outcome)
    {
        // Makes the case with 5 a second grant; 99 is refused for its own reason.
        Grant(5);

        Assert.Equal([outcome], Grant(id));
    }

    [Theory]
    [InlineData(200, "[]")]
    [InlineData(201, "[{\"id\":1}]")]
    public void AWallWithoutHonorsIsAnEmptyList(int status, string body)
    {
        // With status 201 the wall is empty even though the body holds an honor.
        Answer("/honorwall", status, body);

        var (wall, errors) = Read();

        Assert.Empty(wall!);
        Assert.Empty(errors);
    }

    [Fact]
    public void AGrantAnswered201SucceedsOnceAndTransportFailuresReachTheErrorCallback()
    {
        Answer("/honorwall/grant", 201);
        Assert.Equal(["granted"], Grant(1));

        Service.Faults = new ServiceFaults { Drop = true };
        Assert.StartsWith("error: An error occurred while sending the request.", Assert.Single(Grant(1)));
        Assert.StartsWith("An error occurred while sending the request.", Assert.Single(Read().errors));
    }
}
