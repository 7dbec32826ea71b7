/*
 * Plants the starting players, teams, objectives and honors into a TeamState, and supplies the
 * objectives of teams created later. TeamState.Reset calls Plant under its lock, after clearing
 * its own data. Plant makes the players first, because team entries and honors refer to them by
 * social id, then adds the teams with their members and progress, and the honors last.
 * FreshObjectives is shared with TeamState.Create, so seeded and new teams have the same
 * objectives and the same week's end.
 */
namespace Skelvane.Tools.SocialService.Teams;

/// <summary>
/// The teams and players the service starts with, so that every call has something to show: an open team with
/// room, a closed one with a pending request, one with a non-Latin name and a full one; a few honors granted.
/// </summary>
public static class TeamSeed
{
    /// <summary>
    /// These ids hold only while Plant adds its teams in this order, since AddSeedTeam numbers them
    /// from 1 after a reset.
    /// </summary>
    public const string BrickBreakers = "team-1";
    public const string ColourCartel = "team-2";
    public const string RubyBricks = "team-3";
    public const string NightOwls = "team-4";

    /// <summary>The user id of each seeded player (their social ids are made by the player store).</summary>
    public static readonly IReadOnlyList<string> SeededUsers =
        ["seed-mira", "seed-tomas", "seed-ana", "seed-kenji", "seed-oskar", "seed-lea", "seed-yuki", "seed-dmitri", "seed-sam", "seed-priya", "seed-noah"];

    internal static void Plant(TeamState state, PlayerStore players)
    {
        // Sets the profile inside the store's callback and hands back the social id, which the
        // entries and honors below need.
        string P(string user, string name, string locale, int badge) =>
            players.WithPlayer(user, locale, p =>
            {
                p.Name = name;
                p.Badge = badge;
                p.Picture = "avatar_" + badge;
                return p.SocialId;
            });

        var mira = P("seed-mira", "Mira", "fi-FI", 3);
        var tomas = P("seed-tomas", "Tomas", "cs-CZ", 5);
        var ana = P("seed-ana", "Ana", "pt-BR", 2);
        var kenji = P("seed-kenji", "Kenji", "ja-JP", 8);
        var oskar = P("seed-oskar", "Oskar", "de-DE", 1);
        var lea = P("seed-lea", "Léa", "fr-FR", 4);
        var yuki = P("seed-yuki", "Yuki", "ja-JP", 6);
        var dmitri = P("seed-dmitri", "Дмитрий", "ru-RU", 7);
        var sam = P("seed-sam", "Sam", "en-US", 9);
        var priya = P("seed-priya", "Priya", "en-IN", 2);
        var noah = P("seed-noah", "Noah", "en-GB", 4);

        // Seeds skip CheckFields, so keep these values within its limits by hand. The 120 is a
        // base that TeamJson adds to the members' scores: 120 + 410 + 280 + 150 + 95 gives 1055
        // stars.
        var breakers = state.AddSeedTeam(new TeamFields("Brick Breakers", "Casual and friendly. Everyone welcome!", 50, 0, TeamState.TeamTypes.Open, 3), "FI", 120);
        Add(breakers, mira, TeamState.Role.Leader, 410, 35);
        Add(breakers, tomas, TeamState.Role.CoLeader, 280, 22);
        Add(breakers, ana, TeamState.Role.Member, 150, 9);
        Add(breakers, kenji, TeamState.Role.Member, 95, 4);
        Objectives(breakers, 62, 340);

        var cartel = state.AddSeedTeam(new TeamFields("Colour Cartel", "Level 10 and up. We play every day.", 30, 10, TeamState.TeamTypes.Closed, 7), "DE", 300);
        Add(cartel, oskar, TeamState.Role.Leader, 520, 40);
        Add(cartel, lea, TeamState.Role.Member, 330, 18);
        // A pending request does not count towards the size, so this team has 2 members of 30.
        Add(cartel, yuki, TeamState.Role.Requested, 0, 0);
        Objectives(cartel, 81, 455);

        var ruby = state.AddSeedTeam(new TeamFields("Рубиновые кирпичи", "Команда для всех", 20, 5, TeamState.TeamTypes.Open, 1), "RU", 40);
        Add(ruby, dmitri, TeamState.Role.Leader, 210, 12);
        Objectives(ruby, 14, 90);

        // Capacity 3 with three members below makes Join answer that the team is full, and Suggest
        // leaves it out.
        var owls = state.AddSeedTeam(new TeamFields("Night Owls", "Full for now, ask again later.", 3, 0, TeamState.TeamTypes.Open, 5), "US", 75);
        Add(owls, sam, TeamState.Role.Leader, 190, 10);
        Add(owls, priya, TeamState.Role.CoLeader, 170, 8);
        Add(owls, noah, TeamState.Role.Member, 60, 3);
        Objectives(owls, 30, 120);

        // Honors reads the wall from its end, so these must be added oldest first.
        var now = DateTimeOffset.UtcNow;
        state.AddSeedHonor(1, mira, now.AddDays(-20));
        state.AddSeedHonor(4, mira, now.AddDays(-20));
        state.AddSeedHonor(2, tomas, now.AddDays(-6));
        state.AddSeedHonor(3, kenji, now.AddDays(-2));
        state.AddSeedHonor(4, oskar, now.AddDays(-1));
        state.WelcomeSender = mira;
    }

    /// <summary>The objectives of a new team, from zero, ending with the week.</summary>
    internal static IEnumerable<TeamState.TeamObjective> FreshObjectives()
    {
        // Computed once per enumeration, so both objectives end at the same moment.
        long end = EndOfWeek();
        yield return new TeamState.TeamObjective("levels_won", "Levels won", "Win levels together", 100, end);
        yield return new TeamState.TeamObjective("stars", "Stars", "Collect stars together", 500, end);
    }

    /// <summary>
    /// Adds the entry without checking capacity or other memberships; Plant itself must keep each
    /// player in a single team.
    /// </summary>
    private static void Add(TeamState.TeamRecord team, string socialId, TeamState.Role role, int score, int helps) =>
        team.Entries.Add(new TeamState.TeamEntry(socialId, role) { Score = score, Helps = helps });

    private static void Objectives(TeamState.TeamRecord team, long levels, long stars)
    {
        // The indexes below rely on the list being empty before this and on FreshObjectives
        // yielding levels first, then stars.
        team.Objectives.AddRange(FreshObjectives());
        team.Objectives[0].Value = levels;
        team.Objectives[1].Value = stars;
    }

    /// <summary>Next Monday, 00:00 UTC, in Unix seconds.</summary>
    private static long EndOfWeek()
    {
        var today = DateTimeOffset.UtcNow.UtcDateTime.Date;
        // Days until Monday, with Sunday as 0: Wednesday gives (1 - 3 + 7) % 7 = 5 and Sunday
        // gives 1. Monday gives 0, which becomes 7 below, so the end is never today's past
        // midnight.
        int days = ((int)DayOfWeek.Monday - (int)today.DayOfWeek + 7) % 7;
        return new DateTimeOffset(today.AddDays(days == 0 ? 7 : days), TimeSpan.Zero).ToUnixTimeSeconds();
    }
}
