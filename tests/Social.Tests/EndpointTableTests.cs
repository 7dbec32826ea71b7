using OrvastiSocial.Transport;

namespace OrvastiSocial.Tests;

public sealed class EndpointTableTests(ServiceFixture fixture) : SocialTest(fixture)
{
    public static TheoryData<string, string> Paths => new()
    {
        { nameof(SocialEndpointTable.PlayerEp), "/proxy/api/v1/player" },
        { nameof(SocialEndpointTable.PlayerUp), "/proxy/api/v1/player/save" },
        { nameof(SocialEndpointTable.GetPlayerWithSocialIDEp), "/proxy/api/v1/player/{socialId}/detail" },
        { nameof(SocialEndpointTable.PlayerScoreEp), "/proxy/api/v1/leaderboard/{id}/score" },
        { nameof(SocialEndpointTable.TournamentClaimEp), "/proxy/api/v1/tournament/result/claim" },
        { nameof(SocialEndpointTable.HonorWallGrantEp), "/proxy/api/v1/honorwall/grant" },
        { nameof(SocialEndpointTable.IncrementStatEp), "/proxy/api/v1/team/stat/increment" },
        { nameof(SocialEndpointTable.InboxReadEp), "/proxy/api/v1/inbox/mark_as_read" },
        { nameof(SocialEndpointTable.HealthCheckEp), "" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void BothTablesHoldTheSamePathsOnTheirOwnHost(string property, string path)
    {
        string Read(SocialEndpointTable t) => (string)typeof(SocialEndpointTable).GetProperty(property)!.GetValue(t)!;

        Assert.Equal(ProductionHost + path, Read(SocialConst.Table));
        Assert.Equal(DevelopmentHost + path, Read(SocialConstDev.Table));
    }

    [Fact]
    public void TheChatEndpointIsAWebsocketOnTheSameHost()
    {
        Assert.Equal($"ws://127.0.0.1:{Service.Address.Port}/chat_server/api/v1", SocialConst.Table.ChatEp);
        Assert.Equal("wss://social.test/chat_server/api/v1", new SocialEndpointTable("https://social.test").ChatEp);
    }

    [Theory]
    [InlineData("abc", "/abc/detail")]
    [InlineData("a b/c?d=1#e", "/a%20b%2Fc%3Fd%3D1%23e/detail")]
    public void CallerTextsAreEscapedIntoThePath(string socialId, string suffix)
    {
        var table = SocialConst.Table;
        Assert.Equal(table.PlayerApi + suffix, SocialEndpointTable.Fill(table.GetPlayerWithSocialIDEp, "{socialId}", socialId));
        Assert.Equal(table.LeaderboardEp + "/7/score", SocialEndpointTable.Fill(table.PlayerScoreEp, "{id}", "7"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:5480")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("http://127.0.0.1:5480/proxy")]
    [InlineData("http://user:pass@127.0.0.1:5480")]
    [InlineData("http://127.0.0.1:5480?x=1")]
    public void AHostMustBeABareHttpAddress(string host)
    {
        Assert.False(SocialHosts.TryConfigure(host, null, out var error));
        Assert.Contains("social host", error);
        Assert.Equal(ProductionHost, SocialHosts.Production);
    }

    [Fact]
    public void ADevelopmentSessionSendsToTheDevelopmentHostWithTheSamePath()
    {
        bool done = false;
        Social.Instance.OnInitializeCallback = () => done = true;
        Social.Instance.Init(new SocialConfig(OrvastiEnvironment.Development));
        PumpUntil(() => done);

        var request = Assert.Single(Service.Journal.Entries);
        Assert.Equal("/proxy/api/v1/player", request.Path);
        Assert.Equal($"localhost:{Service.Address.Port}", request.Host);
    }
}
