/*
 * Checks how the own profile is saved and how other players' profiles are fetched and kept. The
 * profile calls answer through one of three callbacks, for success, refusal by the service and
 * transport error; Outcome turns whichever ran into one prefixed text that a test can compare.
 * Rename builds on it to save a new name, and the tests then look at memory, the stored
 * preferences and the service.
 */
using OrvastiSocial.Model;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

public sealed class ProfileTests(ServiceFixture fixture) : SocialTest(fixture)
{
    private string Outcome(Action<Action, Action<string>, Action<string>> call)
    {
        string? outcome = null;
        call(() => outcome = "saved", m => outcome = "refused: " + m, e => outcome = "error: " + e);
        PumpUntil(() => outcome != null);
        return outcome!;
    }

    private string Rename(string name)
    {
        var player = Social.Instance.GetPlayer();
        // Changes only the object that GetPlayer handed out; the own profile keeps its old name
        // until a save brings back a player.
        player.playerName = name;
        return Outcome((ok, failed, error) => Social.Instance.UpdatePlayer(player, ok, failed, error));
    }

    [Fact]
    public void ASavedProfileBecomesTheOwnProfile()
    {
        Assert.Equal("saved", Rename("Bricky"));

        Assert.Equal("Bricky", Social.Instance.GetPlayer().playerName);
        Assert.Equal("Bricky", Service.Players.WithPlayer(UserId, null, p => p.Name));
        Assert.Contains("Bricky", Prefs.GetString(SocialDataStore.MainKey + SocialInternal.PlayerDataStoreKey, ""));
    }

    [Fact]
    public void ASaveAnsweredWith201KeepsTheOwnProfile()
    {
        Assert.Equal("saved", Rename("Bricky"));
        // A 201 counts as saved but brings no player, so memory and the stored preferences both
        // keep Bricky instead of taking Other.
        Service.Faults = new ServiceFaults { FailStatus = 201 };

        Assert.Equal("saved", Rename("Other"));

        Assert.Equal("Bricky", Social.Instance.GetPlayer().playerName);
        Assert.Contains("Bricky", Prefs.GetString(SocialDataStore.MainKey + SocialInternal.PlayerDataStoreKey, ""));
    }

    [Fact]
    public void RefusalsAndTransportFailuresReachTheirOwnCallbacks()
    {
        Assert.Equal($"refused: player_name must be 1 to {PlayerEndpoints.MaxNameLength} characters", Rename(new string('x', 40)));
        Service.Faults = new ServiceFaults { Drop = true };
        Assert.StartsWith("error: ", Rename("Bricky"));
        // Neither the refused nor the dropped save left a name behind.
        Assert.Null(Social.Instance.GetPlayer().playerName);
    }

    [Fact]
    public void AnotherPlayersProfileIsFetchedOnceAndThenAnsweredFromMemory()
    {
        // Takes the id straight from the service, so the journal holds nothing but the one fetch.
        var socialId = Service.Players.WithPlayer("someone-else", null, p => p.SocialId);
        var answers = new List<Player?>();

        Social.Instance.GetPlayer(socialId, answers.Add, null, null);
        PumpUntil(() => answers.Count == 1);
        Social.Instance.GetPlayer(socialId, answers.Add, null, null);

        // No frames are pumped after the second call, so its answer came within the call.
        Assert.Equal(2, answers.Count);
        Assert.Same(answers[0], answers[1]);
        Assert.Equal(socialId, answers[0]!.socialId);
        Assert.Single(Service.Journal.Entries);
    }

    [Fact]
    public void AnUnknownPlayerIsReportedAndNotKept()
    {
        // The space, slash and question mark would break up the path; as %20, %2F and %3F they
        // stay within one segment.
        const string id = "no one/at all?";
        string Ask() => Outcome((ok, failed, error) => Social.Instance.GetPlayer(id, _ => ok(), failed, error));

        Assert.Equal("refused: Player not found", Ask());
        Assert.Equal("refused: Player not found", Ask());

        Assert.All(Service.Journal.Entries, e => Assert.Equal("/proxy/api/v1/player/no%20one%2Fat%20all%3F/detail", e.RawTarget));
        // Two questions cause two requests, so a refusal is not remembered.
        Assert.Equal(2, Service.Journal.Count);
    }

    [Fact]
    public void CopiesGiveAnAbsentPictureTheEmptyText()
    {
        var player = new Player { playerName = "Ann", socialId = "s", status = 3, team = new() };
        var copy = player.Clone();
        var row = new BoardPlayer { score = 9 };
        row.FillBaseData(player);

        Assert.Equal(("Ann", "s", 3, ""), (copy.playerName, copy.socialId, copy.status, copy.profilePicture));
        // The copy is shallow: both players share one team object.
        Assert.Same(player.team, copy.team);
        // FillBaseData takes over the name and picture but leaves the row's own score alone.
        Assert.Equal(("Ann", "", 9), (row.playerName, row.profilePicture, row.score));
        Assert.Equal(9, row.Clone().score);
    }
}
