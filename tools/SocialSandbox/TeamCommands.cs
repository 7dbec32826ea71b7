/*
 * Runs the console commands for teams, the inbox and the honor wall, and turns each outcome into
 * printed lines and a true or false answer. Run opens a log capture, builds a CommandRun around it
 * and hands over to one method of that object; both live for a single command. The methods wait
 * through Result, or directly through sandbox.Await where a call reports by callback, and then
 * judge success from the returned value and, for many calls, the captured errors. Commands that
 * act on the own team first go through MyTeam, which looks up its id and fetches it.
 */
using System.Globalization;
using OrvastiSocial.HonorWall;
using OrvastiSocial.Inbox;
using OrvastiSocial.Team;
using OrvastiSocial.Team.Model.Enum;
using Skelvane.Engine;

namespace Skelvane.Tools.SocialSandbox;

/// <summary>
/// Teams, the inbox and the honor wall. Each command prints what the client's objects hold afterwards. The team
/// layers answer failures with empty results and log why, so a command that ends empty-handed prints the first
/// error line the client logged meanwhile.
/// </summary>
internal sealed class TeamCommands : ISandboxCommands
{
    public string Usage =>
        "  teams [TERM]     list suggested teams, or those whose name holds TERM\n" +
        "  team ID          print a team with its members and join requests\n" +
        "  create NAME      create a closed team (players ask to join) led by the own player\n" +
        "  join ID          join an open team, or ask to join a closed one\n" +
        "  leave            leave the own team\n" +
        "  requests         the requests to join the own team, and the own pending requests\n" +
        "  accept SOCIALID  accept a player's request to join the own team (reject SOCIALID refuses it)\n" +
        "  promote SOCIALID make a member co-leader, or a co-leader leader (demote SOCIALID: back to member)\n" +
        "  kick SOCIALID    remove a member from the own team\n" +
        "  inbox            print the own inbox\n" +
        "  read ID          mark an inbox item read\n" +
        "  honors           print the honor wall\n" +
        "  honor ID         grant the honor ID to the own player";

    /// <summary>
    /// Null marks a name this class does not handle. The kinds must agree with Run, which passes
    /// the argument on as non-null for exactly the commands listed here as Required.
    /// </summary>
    public CommandArgument? ArgumentOf(string command) => command switch
    {
        "teams" => CommandArgument.Optional,
        "leave" or "requests" or "inbox" or "honors" => CommandArgument.None,
        "team" or "create" or "join" or "accept" or "reject" or "promote" or "demote" or "kick" or "read" or "honor" => CommandArgument.Required,
        _ => null,
    };

    /// <summary>
    /// Expects a command that ArgumentOf knows. The last arm of the switch takes whatever is left,
    /// so a name added to ArgumentOf without an arm here would run as "honor".
    /// </summary>
    public bool Run(Program.Sandbox sandbox, string command, string? argument)
    {
        // Must be open before the command starts and until it returns, because Logged and Failed
        // read it. A new capture for each run keeps the errors of an earlier command from failing
        // this one.
        using var errors = new CapturingSink();
        var run = new CommandRun(sandbox, command, errors);
        return command switch
        {
            "teams" => run.Teams(argument),
            "team" => run.ShowTeam(argument!),
            "create" => run.Create(argument!),
            "join" => run.Join(argument!),
            "leave" => run.Leave(),
            "requests" => run.Requests(),
            "accept" or "reject" => run.Answer(argument!, command == "accept"),
            "promote" or "demote" => run.ChangeRole(argument!, command == "promote"),
            "kick" => run.Kick(argument!),
            "inbox" => run.Inbox(),
            "read" => run.Read(argument!),
            "honors" => run.Honors(),
            _ => run.Grant(argument!),
        };
    }

    /// <summary>One command's run: its label, its way of waiting, and the error lines logged while it runs.</summary>
    private sealed class CommandRun(Program.Sandbox sandbox, string label, CapturingSink errors)
    {
        public bool Teams(string? term)
        {
            // No term asks for suggestions, while any other value is searched for.
            if (!Result(term == null ? TeamManager.SuggestedTeams() : TeamManager.Search(term), out var teams) ) return false;
            // A logged error fails the command even if some teams came back, so "0 teams" is
            // printed only when nothing went wrong in the log.
            if (Logged()) return Failed();
            Say($"{teams.Count} team{(teams.Count == 1 ? "" : "s")}{(term == null ? " suggested" : $" named like \"{term}\"")}");
            foreach (var team in teams) Console.WriteLine("  " + Summary(team));
            return true;
        }

        public bool ShowTeam(string teamId)
        {
            // Answer and ChangeRole also end here, to fetch the team anew after their change.
            // Print turns a team without an id into a failure.
            if (!Result(TeamManager.GetTeam(teamId), out var team)) return false;
            return Print(team);
        }

        public bool Create(string name)
        {
            // Awaited without Result, so a faulted creation is reported with the first logged
            // error instead of the exception's message.
            var creating = TeamManager.CreateTeam(name, 1, "Made in the sandbox", TeamType.CLOSED, 0);
            if (!sandbox.Await(label, creating)) return false;
            if (creating.IsFaulted) return Failed();
            Say("created");
            return Print(creating.Result);
        }

        public bool Join(string teamId)
        {
            // Only the id is filled in and the team is not fetched first. The status line and
            // Print below read this same object after the join.
            var team = new Team { id = teamId };
            if (!Result(team.JoinAsync(), out var ok)) return false;
            if (!ok) return Failed();
            // A true answer alone does not tell whether the player is in the team. Membership is
            // tested first, then a pending request; "sent" remains for an object that shows
            // neither.
            Say(team.IsMember() ? "joined" : team.IsJoinRequested() ? "asked to join; the team's leaders decide" : "sent");
            return Print(team);
        }

        public bool Leave()
        {
            // No team id is passed, so a blank Team is enough and the own team is not looked up.
            if (!Result(new Team().LeaveAsync(), out var ok)) return false;
            if (!ok) return Failed();
            Say("left the team");
            return true;
        }

        public bool Requests()
        {
            // The player's own requests are printed before the team is looked up, so they stay on
            // the screen even when a later step fails.
            if (!Result(TeamManager.GetMyJoinRequests(), out var mine) ) return false;
            if (Logged()) return Failed();
            Say(mine.Count == 0 ? "no pending requests of your own" : "your pending requests: " + string.Join(", ", mine));
            // With required false, having no team is a normal end: MyTeam answers true with a null
            // team, and the command succeeds after its first half.
            if (!MyTeam(out var team, required: false)) return false;
            if (team == null) return true;
            if (!Result(team.GetJoinRequestsAsync(), out var requests) ) return false;
            // The capture spans the whole command, so this also catches an error logged while the
            // team was being fetched.
            if (Logged()) return Failed();
            Say($"{requests.Count} request{(requests.Count == 1 ? "" : "s")} to join {team.name}");
            foreach (var request in requests) Console.WriteLine("  " + Row(request));
            return true;
        }

        public bool Answer(string socialId, bool accept)
        {
            if (!MyTeam(out var team)) return false;
            if (!Result(accept ? team!.AcceptJoinRequestAsync(socialId) : team!.RejectJoinRequestAsync(socialId), out var ok)) return false;
            if (!ok) return Failed();
            Say(accept ? "accepted" : "rejected");
            // The team in hand was read before the answer went out, so it is fetched again for
            // printing.
            return ShowTeam(team.id!);
        }

        public bool ChangeRole(string socialId, bool promote)
        {
            if (!MyTeam(out var team)) return false;
            // An id that is not among the fetched members is still sent, in a TeamMember that
            // holds nothing else, so the call decides the outcome and not this lookup.
            var member = team!.members.Find(m => m.id == socialId) ?? new TeamMember { id = socialId };
            if (!Result(promote ? member.PromoteMemberAsync() : member.DemoteMemberAsync(), out var ok)) return false;
            if (!ok) return Failed();
            Say($"{(promote ? "promoted" : "demoted")}; the member object still says {member.role} until the team is fetched again");
            return ShowTeam(team.id!);
        }

        public bool Kick(string socialId)
        {
            if (!MyTeam(out var team)) return false;
            var member = team!.members.Find(m => m.id == socialId) ?? new TeamMember { id = socialId };
            if (!Result(team.KickMemberAsync(member), out var ok)) return false;
            if (!ok) return Failed();
            Say("kicked; the team object now holds");
            // Prints the object the kick was called on, without the new fetch that Answer and
            // ChangeRole make, so the rows show what the call left in its member list.
            return Print(team);
        }

        public bool Inbox()
        {
            if (!Result(InboxManager.GetInbox(), out var items) ) return false;
            // Tells an empty inbox, printed as "0 unread items", from a fetch that logged an
            // error.
            if (Logged()) return Failed();
            Say($"{items.Count} unread item{(items.Count == 1 ? "" : "s")}");
            foreach (var item in items)
                Console.WriteLine($"  #{item.Id} from {item.SenderPlayerInfo?.PlayerName ?? "?"} ({item.SenderSocialId}) at {item.CreatedAt}: {item.Metadata}");
            return true;
        }

        public bool Read(string id)
        {
            // Parsed first, so text that is no number ends the command before a request is made.
            if (!Number(id, out var itemId)) return false;
            if (!Result(InboxManager.MarkAsRead(itemId), out var ok)) return false;
            if (!ok) return Failed();
            Say($"item #{itemId} marked read");
            return true;
        }

        public bool Honors()
        {
            // The success callback sets this before it calls done(true, ...), so it is filled
            // whenever Await answers true; the wall! below rests on that order.
            HonorWallResponse? wall = null;
            if (!sandbox.Await(label, done => HonorWall.Instance.GetHonors(w => { wall = w; done(true, $"{w.Count} honor{(w.Count == 1 ? "" : "s")} on the wall"); }, e => done(false, "failed: " + e))))
                return false;
            foreach (var honor in wall!)
            {
                // unlocked_at counts seconds since the Unix epoch: 86400 prints as 1970-01-02
                // 00:00. The invariant culture keeps the output independent of the machine's
                // settings.
                var when = DateTimeOffset.FromUnixTimeSeconds(honor.unlocked_at).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                Console.WriteLine($"  #{honor.id} {honor.name} ({honor.description}): {honor.player_name} ({honor.social_id}), {when} UTC");
            }
            return true;
        }

        public bool Grant(string id)
        {
            if (!Number(id, out var honorId)) return false;
            // Both outcomes arrive by callback, so the captured log is not consulted here.
            return sandbox.Await(label, done => HonorWall.Instance.GrantHonor(honorId, () => done(true, $"honor #{honorId} granted"), e => done(false, "failed: " + e)));
        }

        /// <summary>The own team, fetched; without one, a failure unless <paramref name="required"/> is false.</summary>
        private bool MyTeam(out Team? team, bool required = true)
        {
            // There are three endings: true with a fetched team, true with null (only when
            // required is false), and false once the command has failed. Callers that keep the
            // default may therefore use team! after true.
            team = null;
            if (!Result(TeamManager.GetMyTeamId(), out var id)) return false;
            if (id.Length == 0)
            {
                // An empty id can mean no team or a failed lookup, so the log is asked before "no
                // team" is accepted as the answer.
                if (Logged()) return Failed();
                if (required) return Fail("you are in no team");
                return true;
            }
            if (!Result(TeamManager.GetTeam(id), out team)) return false;
            // Past this check the team has an id, which is why callers can write team.id!.
            if (team.id == null) return Failed();
            return true;
        }

        private bool Print(Team team)
        {
            // Catches an object that no fetch or call has filled, before a line of blanks is
            // printed.
            if (team.id == null) return Failed();
            Say(Summary(team));
            if (!string.IsNullOrEmpty(team.description)) Console.WriteLine($"    \"{team.description}\"");
            // A missing TeamStat or a missing objectives list skips this part without failing the
            // command.
            if (team.TeamStat?.CurrentObjectives is { } objectives)
                foreach (var o in objectives) Console.WriteLine($"    objective {o.Id}: {o.Value}/{o.Goal}");
            foreach (var member in team.members) Console.WriteLine("    " + Row(member));
            return true;
        }

        /// <summary>
        /// A type other than CLOSED and OPEN is shown by its number, so a value of 7 would print as
        /// "type 7".
        /// </summary>
        private static string Summary(Team t) =>
            $"{t.id}  \"{t.name}\"  {(t.type == TeamType.CLOSED ? "closed" : t.type == TeamType.OPEN ? "open" : "type " + (int)t.type)}  " +
            $"{t.size}/{t.capacity} members, {t.count} online  level {t.requiredLevel}+  {t.stars} stars  {t.country}";

        private static string Row(TeamMember m) =>
            $"{m.role,-9} {m.name} ({m.id})  score {m.score}  helps {m.helps}";

        /// <summary>
        /// The result may be used only after true. On false it holds the default of T, which is
        /// null for the lists and teams, so callers return at once.
        /// </summary>
        private bool Result<T>(Task<T> task, out T result)
        {
            result = default!;
            if (!sandbox.Await(label, task)) return false;
            // A finished task may have ended in an exception, and reading its Result would then
            // throw. GetBaseException reaches through the AggregateException to the cause, whose
            // message is worth printing.
            if (task.IsFaulted) return Fail(task.Exception!.GetBaseException().Message);
            result = task.Result;
            return true;
        }

        private bool Number(string text, out int value)
        {
            // Accepts a sign and surrounding blanks, so "-3" gives -3. "1.5" and "3000000000",
            // which is beyond the int range, both end in the message below.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
            return Fail($"\"{text}\" is not a number");
        }

        /// <summary>Whether the client logged an error during the command: how the team and inbox layers say why a result is empty.</summary>
        private bool Logged() => errors.Entries.Any(e => e.Level == LogLevel.Error);

        /// <summary>Prints the first error the client logged during the command (or that the service refused) and answers false.</summary>
        private bool Failed()
        {
            // Entries below or above Error are passed over. The fallback text serves calls that
            // answered false without logging anything.
            var first = errors.Entries.FirstOrDefault(e => e.Level == LogLevel.Error);
            return Fail(first.Message ?? "the service did not accept it");
        }

        private bool Fail(string text)
        {
            // The answer is the constant false, so a caller can report and leave in one statement.
            Console.WriteLine($"{label}: failed: {text}");
            return false;
        }

        private void Say(string text) => Console.WriteLine($"{label}: {text}");
    }
}
