/*
 * Keeps the rules of team membership and builds the JSON records that clients read. A public
 * operation typically takes the lock, finds the caller's team through MemberTeam, checks rights
 * and limits, changes the entries and answers with TeamJson. Members and join requests share one
 * list per team and differ only by Role, so code that counts or looks up players must mind the
 * role. Create, Join and Accept keep a player in at most one team and drop their requests
 * elsewhere. WithTarget and WithRequest hold the shared checks for acting on another player, and
 * the outcome may go out as an inbox item and as TeamNews.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Skelvane.Tools.SocialService.Teams;

/// <summary>What happened in a team that its chat shows: a join request, an accept, a reject or a kick.</summary>
/// <param name="Kind">"join_request", "join_accept", "join_reject" or "kick", as the chat names the message kind.</param>
/// <param name="Actor">Who acted: the asking player for a join request, else the leader or co-leader.</param>
/// <param name="Target">The player acted upon (the asking player for a join request).</param>
public sealed record TeamNews(string TeamId, string Kind, string Actor, string Target);

/// <summary>A team's fields that a create or an update sets, checked.</summary>
public sealed record TeamFields(string Name, string Description, int Capacity, int RequiredLevel, int TeamType, int Badge);

/// <summary>
/// Teams, their members and join requests, the players' inboxes and the honor wall, in memory, behind one lock.
/// Every operation acts for a caller, the social id of the player who sent the request. It starts, and starts
/// again after <see cref="Reset"/>, with a few seeded teams and players (<see cref="TeamSeed"/>).
/// </summary>
public sealed partial class TeamState
{
    public const int MaxCapacity = 50;
    public const int MaxNameLength = 24;
    public const int MaxDescriptionLength = 160;
    /// <summary>
    /// Caps the answers of both Suggest and Search.
    /// </summary>
    public const int ListLimit = 20;
    public const int WallLimit = 50;

    /// <summary>A member counts as online this long after their last request.</summary>
    public static readonly TimeSpan OnlineWindow = TimeSpan.FromMinutes(5);

    private readonly PlayerStore _players;
    /// <summary>
    /// A C# lock can be taken again by the thread that holds it, so a News handler may call queries
    /// such as TeamIdOf while an operation is still running.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// In order of creation; Suggest's sort is stable, so teams that tie keep this order.
    /// </summary>
    private readonly List<TeamRecord> _teams = [];
    private readonly Dictionary<string, DateTimeOffset> _lastSeen = new(StringComparer.Ordinal);
    /// <summary>
    /// Not lowered when a team is removed, so an id is not used twice between resets.
    /// </summary>
    private int _lastTeamNumber;

    public TeamState(PlayerStore players)
    {
        // Must be set before Reset, which plants players into this store.
        _players = players;
        Reset();
    }

    /// <summary>Forgets everything and seeds again; the player store must have been cleared first.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _teams.Clear();
            _lastSeen.Clear();
            _lastTeamNumber = 0;
            // Has to run before Plant, as it clears the welcome sender and the honors that Plant
            // sets.
            ResetInboxAndHonors();
            TeamSeed.Plant(this, _players);
        }
    }

    /// <summary>
    /// Told of every <see cref="TeamNews"/> as it happens, under the teams' lock (so in the order it happened); the
    /// team chat posts it into the team's channel. It must not call back into anything but this state's queries.
    /// </summary>
    internal Action<TeamNews>? News { get; set; }

    /// <summary>Whether a team of that id exists.</summary>
    public bool Exists(string teamId)
    {
        lock (_gate) return Find(teamId) != null;
    }

    /// <summary>The team id of a member (not of a pending request), or null.</summary>
    public string? TeamIdOf(string socialId)
    {
        lock (_gate) return MemberTeam(socialId)?.Id;
    }

    /// <summary>Notes that a player made a request now (for the teams' online counts).</summary>
    public void Seen(string socialId)
    {
        // Overwrites the earlier time; TeamJson compares it with OnlineWindow.
        lock (_gate) _lastSeen[socialId] = DateTimeOffset.UtcNow;
    }

    /// <summary>The player's profile with its "team" member: the team's record without its member list, or null.</summary>
    public JsonObject WithTeam(JsonObject player)
    {
        // The given object is changed in place and returned. A profile without a social id gets a
        // null team.
        var socialId = player["social_id"]?.GetValue<string>();
        lock (_gate) player["team"] = socialId != null && MemberTeam(socialId) is { } team ? TeamJson(team, withMembers: false) : null;
        return player;
    }

    public ServiceAnswer Suggest(string caller, long level)
    {
        lock (_gate)
        {
            var own = MemberTeam(caller);
            // Open teams come first, then the fuller ones. With the seeds, a caller at level 12
            // without a team gets Brick Breakers (open, 4 members), the Russian-named team (open,
            // 1) and Colour Cartel (closed, 2); Night Owls is full. When the caller has no team,
            // own is null and excludes nothing.
            var found = _teams
                .Where(t => t != own && t.RequiredLevel <= level && t.Size < t.Capacity)
                .OrderBy(t => t.TeamType)
                .ThenByDescending(t => t.Size)
                .Take(ListLimit);
            // The query above runs only here, inside TeamList, so this must stay within the lock.
            return ServiceAnswer.Ok(TeamList(found));
        }
    }

    public ServiceAnswer Search(string? term)
    {
        // A null or blank term becomes empty, which every name contains, so the answer is then the
        // first teams by name.
        term = term?.Trim() ?? "";
        if (term.Length > MaxNameLength) return ServiceAnswer.BadValue($"search takes at most {MaxNameLength} characters");
        lock (_gate)
        {
            var found = _teams.Where(t => t.Name.Contains(term, StringComparison.CurrentCultureIgnoreCase)).OrderBy(t => t.Name, StringComparer.CurrentCultureIgnoreCase).Take(ListLimit);
            return ServiceAnswer.Ok(TeamList(found));
        }
    }

    /// <summary>
    /// Needs no membership; the record also lists the pending requests.
    /// </summary>
    public ServiceAnswer Detail(string? teamId)
    {
        lock (_gate)
        {
            return Find(teamId) is { } team ? ServiceAnswer.Ok(TeamJson(team)) : TeamNotFound();
        }
    }

    public ServiceAnswer Create(string caller, TeamFields fields)
    {
        lock (_gate)
        {
            // Both checks come before a number is drawn, so a refused create uses up no id.
            if (MemberTeam(caller) != null) return ServiceAnswer.Conflict("Already in a team");
            if (NameTaken(fields.Name, null)) return ServiceAnswer.Conflict("A team with this name exists");
            var team = new TeamRecord($"team-{++_lastTeamNumber}", Country(caller));
            Apply(team, fields);
            team.Objectives.AddRange(TeamSeed.FreshObjectives());
            // Founding a team makes the caller a member, and a member keeps no pending requests in
            // other teams.
            DropRequestsOf(caller);
            team.Entries.Add(new TeamEntry(caller, Role.Leader));
            _teams.Add(team);
            return ServiceAnswer.Ok(TeamJson(team));
        }
    }

    public ServiceAnswer Join(string caller, string? teamId)
    {
        lock (_gate)
        {
            if (Find(teamId) is not { } team) return TeamNotFound();
            if (MemberTeam(caller) is { } current)
                return ServiceAnswer.Conflict(current == team ? "Already a member of this team" : "Already in a team");
            // Checked before the team type, so a full closed team takes no new requests either.
            if (team.Size >= team.Capacity) return TeamIsFull();
            if (team.TeamType == TeamTypes.Closed)
            {
                // The caller is known not to be a member here, so an existing entry is an earlier
                // request. Asking again then gets the same answer without a second inbox item or
                // news.
                if (team.Entry(caller) == null)
                {
                    team.Entries.Add(new TeamEntry(caller, Role.Requested));
                    foreach (var leader in team.Entries.Where(e => e.Role is Role.Leader or Role.CoLeader))
                        Send(leader.SocialId, caller, "join_request", team);
                    News?.Invoke(new TeamNews(team.Id, "join_request", caller, caller));
                }
                return ServiceAnswer.Ok(TeamJson(team));
            }
            // Also removes a request to this very team, left from when it was closed; otherwise
            // the caller would have two entries in it.
            DropRequestsOf(caller);
            team.Entries.Add(new TeamEntry(caller, Role.Member));
            return ServiceAnswer.Ok(TeamJson(team));
        }
    }

    public ServiceAnswer Leave(string caller)
    {
        lock (_gate)
        {
            if (MemberTeam(caller) is not { } team) return NotInTeam();
            var entry = team.Entry(caller)!;
            team.Entries.Remove(entry);
            if (entry.Role == Role.Leader)
            {
                // The heir is the first co-leader in entry order, else the first member. When Mira
                // leaves Brick Breakers, Tomas takes over; pending requests are not considered.
                var heir = team.Members.FirstOrDefault(e => e.Role == Role.CoLeader) ?? team.Members.FirstOrDefault();
                if (heir != null) heir.Role = Role.Leader;
            }
            var answer = TeamJson(team);
            // Size ignores requests, so when the last member goes, the team is removed together
            // with any requests still waiting.
            if (team.Size == 0) _teams.Remove(team);
            return ServiceAnswer.Ok(answer);
        }
    }

    public ServiceAnswer Update(string caller, TeamFields fields)
    {
        lock (_gate)
        {
            if (MemberTeam(caller) is not { } team) return NotInTeam();
            if (team.Entry(caller)!.Role is not (Role.Leader or Role.CoLeader)) return ServiceAnswer.Forbidden("Only the leader and co-leaders may change the team");
            // CheckFields cannot know the current size: with 4 members, a capacity of 3 passes
            // there and is refused here.
            if (fields.Capacity < team.Size) return ServiceAnswer.BadValue($"capacity must be at least the team's size ({team.Size})");
            // The team itself is passed as the exception, so it may keep its name or change only
            // the letter case.
            if (NameTaken(fields.Name, team)) return ServiceAnswer.Conflict("A team with this name exists");
            // Pending requests stay when the type changes and can still be accepted or rejected.
            Apply(team, fields);
            return ServiceAnswer.Ok(TeamJson(team));
        }
    }

    /// <summary>
    /// A member becomes co-leader, and a co-leader becomes leader only by the leader's hand. When
    /// Mira promotes Tomas they swap roles, so the team still has one leader; when Tomas promotes
    /// Ana, she becomes co-leader.
    /// </summary>
    public ServiceAnswer Promote(string caller, string? target) => WithTarget(caller, target, (team, me, them) =>
    {
        if (them.Role == Role.Leader) return ServiceAnswer.Conflict("The player already leads the team");
        if (me.Role == Role.Leader && them.Role == Role.CoLeader)
        {
            // a leader who promotes a co-leader hands the team over
            them.Role = Role.Leader;
            me.Role = Role.CoLeader;
        }
        else if (me.Role is (Role.Leader or Role.CoLeader) && them.Role == Role.Member) them.Role = Role.CoLeader;
        else return ServiceAnswer.Forbidden("Only the leader may promote a co-leader, and only leaders and co-leaders a member");
        return ServiceAnswer.Ok(TeamJson(team));
    });

    public ServiceAnswer Demote(string caller, string? target) => WithTarget(caller, target, (team, me, them) =>
    {
        // WithTarget refuses the caller as target, so a leader cannot step down this way;
        // promoting a co-leader does that.
        if (me.Role != Role.Leader) return ServiceAnswer.Forbidden("Only the leader may demote");
        if (them.Role != Role.CoLeader) return ServiceAnswer.Conflict("Only a co-leader can be demoted");
        them.Role = Role.Member;
        return ServiceAnswer.Ok(TeamJson(team));
    });

    public ServiceAnswer Kick(string caller, string? target) => WithTarget(caller, target, (team, me, them) =>
    {
        bool allowed = me.Role == Role.Leader || (me.Role == Role.CoLeader && them.Role == Role.Member);
        if (!allowed) return ServiceAnswer.Forbidden("Only the leader may remove co-leaders, and only leaders and co-leaders members");
        // The entry's score and helps go with it: kicking the seeded Ana, with 150, lowers the
        // stars of Brick Breakers from 1055 to 905.
        team.Entries.Remove(them);
        Send(them.SocialId, caller, "kicked", team);
        News?.Invoke(new TeamNews(team.Id, "kick", caller, them.SocialId));
        return ServiceAnswer.Ok(TeamJson(team));
    });

    public ServiceAnswer Accept(string caller, string? target) => WithRequest(caller, target, (team, request) =>
    {
        // Membership in two teams would break MemberTeam, which returns the first match, so such a
        // request is removed instead of accepted.
        if (MemberTeam(request.SocialId) != null)
        {
            team.Entries.Remove(request);
            return ServiceAnswer.Conflict("The player is already in a team");
        }
        // The team may have filled up since the request was made. The request then stays pending
        // and can be accepted once there is room.
        if (team.Size >= team.Capacity) return TeamIsFull();
        // This team is spared because its request entry is the one that becomes the membership
        // below.
        DropRequestsOf(request.SocialId, except: team);
        // Changing the role in place keeps the entry's position, so in Leave's choice of an heir
        // the player ranks by when they asked.
        request.Role = Role.Member;
        Send(request.SocialId, caller, "join_accepted", team);
        News?.Invoke(new TeamNews(team.Id, "join_accept", caller, request.SocialId));
        return ServiceAnswer.Ok(TeamJson(team));
    });

    public ServiceAnswer Reject(string caller, string? target) => WithRequest(caller, target, (team, request) =>
    {
        // No trace of the request stays in the team, so the player may ask again.
        team.Entries.Remove(request);
        Send(request.SocialId, caller, "join_rejected", team);
        News?.Invoke(new TeamNews(team.Id, "join_reject", caller, request.SocialId));
        return ServiceAnswer.Ok(TeamJson(team));
    });

    public ServiceAnswer JoinRequests(string caller)
    {
        lock (_gate)
        {
            // Any member may read the requests; WithRequest reserves answering them for the leader
            // and co-leaders.
            if (MemberTeam(caller) is not { } team) return NotInTeam();
            return ServiceAnswer.Ok(new JsonArray(team.Entries.Where(e => e.Role == Role.Requested).Select(e => (JsonNode)EntryJson(team, e)).ToArray()));
        }
    }

    public ServiceAnswer PlayerJoinRequests(string caller)
    {
        lock (_gate)
        {
            // A player may wait on several closed teams at once, so all teams are searched; no
            // requests gives an empty array.
            var mine = _teams.SelectMany(t => t.Entries.Where(e => e.SocialId == caller && e.Role == Role.Requested).Select(e => (JsonNode)EntryJson(t, e)));
            return ServiceAnswer.Ok(new JsonArray(mine.ToArray()));
        }
    }

    public ServiceAnswer Increment(string caller, string? statId, int? value)
    {
        // A null value fails this pattern too, so value.Value below cannot throw.
        if (value is not (> 0 and <= 1_000_000)) return ServiceAnswer.BadValue("incr_val must be from 1 to 1000000");
        lock (_gate)
        {
            if (MemberTeam(caller) is not { } team) return NotInTeam();
            if (team.Objectives.FirstOrDefault(o => o.Id == statId) is not { } objective) return ServiceAnswer.NotFound("No such objective");
            // The sum is not capped at the goal, so the value may pass it.
            objective.Value += value.Value;
            return ServiceAnswer.Ok(TeamJson(team));
        }
    }

    /// <summary>Checks a create's or an update's fields; null and why when one is not usable.</summary>
    public static TeamFields? CheckFields(string? name, string? description, int? capacity, int? requiredLevel, int? teamType, int? badge, out string? error)
    {
        // Trimmed before the length check, so spaces around a name do not count towards the limit
        // and are not stored. A missing description is allowed and becomes empty.
        name = name?.Trim();
        description ??= "";
        // The first failing check supplies the message. A null number fails its range pattern, so
        // a missing capacity gives the same error as 0, and the values can be unwrapped below when
        // error is null.
        error = name == null || name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl) ? $"name must be 1 to {MaxNameLength} characters"
            : description.Length > MaxDescriptionLength || description.Any(c => char.IsControl(c) && c != '\n') ? $"description takes at most {MaxDescriptionLength} characters"
            : capacity is not (>= 1 and <= MaxCapacity) ? $"capacity must be from 1 to {MaxCapacity}"
            : requiredLevel is not (>= 0 and <= 100_000) ? "required_level must be from 0 to 100000"
            : teamType is not (TeamTypes.Open or TeamTypes.Closed) ? "team_type must be 0 (open) or 1 (closed)"
            : badge is not (>= 0 and <= 999) ? "badge must be from 0 to 999"
            : null;
        return error == null ? new TeamFields(name!, description, capacity!.Value, requiredLevel!.Value, teamType!.Value, badge!.Value) : null;
    }

    /// <summary>
    /// Runs change under the lock with two different members of the same team, the caller and the
    /// target. A pending request is treated as no member.
    /// </summary>
    private ServiceAnswer WithTarget(string caller, string? target, Func<TeamRecord, TeamEntry, TeamEntry, ServiceAnswer> change)
    {
        lock (_gate)
        {
            if (MemberTeam(caller) is not { } team) return NotInTeam();
            var them = target != null ? team.Entry(target) : null;
            if (them == null || them.Role == Role.Requested) return ServiceAnswer.NotFound("The player is not a member of your team");
            if (them.SocialId == caller) return ServiceAnswer.Conflict("That is you");
            return change(team, team.Entry(caller)!, them);
        }
    }

    /// <summary>
    /// Runs decide under the lock, once the caller is known to be leader or co-leader and the entry
    /// is a pending request to their team.
    /// </summary>
    private ServiceAnswer WithRequest(string caller, string? target, Func<TeamRecord, TeamEntry, ServiceAnswer> decide)
    {
        lock (_gate)
        {
            if (MemberTeam(caller) is not { } team) return NotInTeam();
            if (team.Entry(caller)!.Role is not (Role.Leader or Role.CoLeader)) return ServiceAnswer.Forbidden("Only the leader and co-leaders may answer join requests");
            var request = target != null ? team.Entry(target) : null;
            if (request == null || request.Role != Role.Requested) return ServiceAnswer.NotFound("No join request from this player");
            return decide(team, request);
        }
    }

    private TeamRecord? Find(string? teamId) => teamId == null ? null : _teams.FirstOrDefault(t => t.Id == teamId);

    /// <summary>
    /// Skips pending requests, so for a non-null result team.Entry(socialId) is the player's
    /// membership; callers rely on this when they use it without a null check.
    /// </summary>
    private TeamRecord? MemberTeam(string socialId) =>
        _teams.FirstOrDefault(t => t.Entries.Any(e => e.SocialId == socialId && e.Role != Role.Requested));

    /// <summary>
    /// Ignores case, so "brick breakers" clashes with "Brick Breakers".
    /// </summary>
    private bool NameTaken(string name, TeamRecord? except) =>
        _teams.Any(t => t != except && string.Equals(t.Name, name, StringComparison.CurrentCultureIgnoreCase));

    private void DropRequestsOf(string socialId, TeamRecord? except = null)
    {
        foreach (var team in _teams)
            if (team != except) team.Entries.RemoveAll(e => e.SocialId == socialId && e.Role == Role.Requested);
    }

    /// <summary>
    /// Copies without checking, so fields should come from CheckFields. Stars, country, entries and
    /// objectives are left alone.
    /// </summary>
    private static void Apply(TeamRecord team, TeamFields fields)
    {
        team.Name = fields.Name;
        team.Description = fields.Description;
        team.Capacity = fields.Capacity;
        team.RequiredLevel = fields.RequiredLevel;
        team.TeamType = fields.TeamType;
        team.Badge = fields.Badge;
    }

    /// <summary>
    /// Read once, when a team is created; an unknown player or a missing country gives an empty
    /// text.
    /// </summary>
    private string Country(string socialId) => _players.BySocialId(socialId)?["country"]?.GetValue<string>() ?? "";

    private static ServiceAnswer TeamNotFound() => ServiceAnswer.NotFound("Team not found");

    /// <summary>
    /// Shares status 404 with TeamNotFound but carries its own error code.
    /// </summary>
    private static ServiceAnswer NotInTeam() => ServiceAnswer.Fail(404, TeamErrorCodes.NotInTeam, "Not in a team");

    private static ServiceAnswer TeamIsFull() => ServiceAnswer.Conflict("Team is full", TeamErrorCodes.TeamFull);

    /// <summary>
    /// ToArray runs a lazy query at once, so callers must hold the lock.
    /// </summary>
    private JsonArray TeamList(IEnumerable<TeamRecord> teams) => new(teams.Select(t => (JsonNode)TeamJson(t)).ToArray());

    /// <summary>A team's record as the client reads it; members and join requests in the order they came.</summary>
    private JsonObject TeamJson(TeamRecord team, bool withMembers = true)
    {
        // One reading of the clock serves all members: one seen 4:59 ago is online, one seen
        // exactly 5:00 ago is not.
        var now = DateTimeOffset.UtcNow;
        // Size, stars, helps and online count cover members only. The stars are the team's own
        // base plus the members' scores.
        var json = new JsonObject
        {
            ["badge"] = team.Badge,
            ["capacity"] = team.Capacity,
            ["description"] = team.Description,
            ["name"] = team.Name,
            ["required_level"] = team.RequiredLevel,
            ["server_id"] = 1,
            ["size"] = team.Size,
            ["stars"] = team.Stars + team.Members.Sum(m => m.Score),
            ["team_id"] = team.Id,
            ["team_type"] = team.TeamType,
            ["weekly_helps"] = team.Members.Sum(m => m.Helps),
            ["online_count"] = team.Members.Count(m => _lastSeen.TryGetValue(m.SocialId, out var seen) && now - seen < OnlineWindow),
            ["country"] = team.Country,
            ["team_stat"] = new JsonObject
            {
                ["previous_stats"] = new JsonArray(),
                ["current_stats"] = new JsonArray(team.Objectives.Select(o => (JsonNode)o.ToJson()).ToArray()),
            },
        };
        // Pending requests are listed here too, with role 0, so this array can be longer than
        // size.
        if (withMembers) json["team_members"] = new JsonArray(team.Entries.Select(e => (JsonNode)EntryJson(team, e)).ToArray());
        return json;
    }

    private JsonObject EntryJson(TeamRecord team, TeamEntry entry) => new()
    {
        ["helps"] = entry.Helps,
        ["player_info"] = PlayerInfo(entry.SocialId),
        ["role"] = (int)entry.Role,
        ["score"] = entry.Score,
        ["social_id"] = entry.SocialId,
        ["team_id"] = team.Id,
    };

    /// <summary>The summary of a player inside team data and inbox items.</summary>
    private JsonObject? PlayerInfo(string socialId)
    {
        // An unknown player becomes a JSON null in the record that holds it.
        if (_players.BySocialId(socialId) is not { } p) return null;
        // A JsonNode can have only one parent, so the values are cloned; attaching the profile's
        // own nodes would throw.
        return new JsonObject
        {
            ["player_name"] = p["player_name"]?.DeepClone(),
            ["profile_picture"] = p["profile_picture"]?.DeepClone(),
            ["status"] = p["status"]?.DeepClone(),
            ["badge"] = p["badge"]?.DeepClone(),
            ["country"] = p["country"]?.DeepClone(),
            ["level"] = null,
        };
    }

    /// <summary>Seeds a team (used by <see cref="TeamSeed"/> under the lock).</summary>
    internal TeamRecord AddSeedTeam(TeamFields fields, string country, int stars)
    {
        // Draws from the same counter as Create, so created teams continue after the seeds, at
        // team-5.
        var team = new TeamRecord($"team-{++_lastTeamNumber}", country) { Stars = stars };
        Apply(team, fields);
        _teams.Add(team);
        return team;
    }

    /// <summary>
    /// These values go to the client as team_type, and Suggest sorts by them to put open teams
    /// first.
    /// </summary>
    internal static class TeamTypes
    {
        public const int Open = 0;
        public const int Closed = 1;
    }

    /// <summary>
    /// EntryJson sends these numbers to the client, so changing one changes the answers.
    /// </summary>
    internal enum Role
    {
        Requested = 0,
        Member = 1,
        CoLeader = 2,
        Leader = 3,
    }

    /// <summary>
    /// Stands for a request or a membership; accepting changes Role on the same object.
    /// </summary>
    internal sealed class TeamEntry(string socialId, Role role)
    {
        public string SocialId { get; } = socialId;
        public Role Role { get; set; } = role;
        public int Score { get; set; }
        public int Helps { get; set; }
    }

    internal sealed class TeamObjective(string id, string name, string description, long goal, long endDate)
    {
        public string Id { get; } = id;
        public long Value { get; set; }

        public JsonObject ToJson() => new()
        {
            ["id"] = Id,
            ["name"] = name,
            ["description"] = description,
            ["value"] = Value,
            ["goal"] = goal,
            ["end_date"] = endDate,
        };
    }

    internal sealed class TeamRecord(string id, string country)
    {
        public string Id { get; } = id;
        public string Country { get; } = country;
        public string Name { get; set; } = "";
        public string Description { get; set; } = "";
        public int Capacity { get; set; } = MaxCapacity;
        public int RequiredLevel { get; set; }
        public int TeamType { get; set; }
        public int Badge { get; set; }
        /// <summary>
        /// A base apart from the members' scores; seeds set it, and a created team starts at 0.
        /// </summary>
        public int Stars { get; set; }

        /// <summary>Members and join requests, in the order they came.</summary>
        public List<TeamEntry> Entries { get; } = [];

        public List<TeamObjective> Objectives { get; } = [];

        /// <summary>
        /// A live view of Entries, so Entries must not change while it is being enumerated.
        /// </summary>
        public IEnumerable<TeamEntry> Members => Entries.Where(e => e.Role != Role.Requested);

        public int Size => Entries.Count(e => e.Role != Role.Requested);

        /// <summary>
        /// Finds pending requests as well, so check Role before treating the result as a member.
        /// </summary>
        public TeamEntry? Entry(string socialId) => Entries.FirstOrDefault(e => e.SocialId == socialId);
    }

    /// <summary>
    /// Converts to UTC and drops fractions of a second: 14:05:09.7 at +02:00 ends in T12:05:09Z.
    /// The invariant culture keeps the server's locale from changing the text.
    /// </summary>
    internal static string Iso(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
