/*
 * Lets one person take part in the team's chat from the command line, over a TeamChatManager. The
 * team-chat command obtains the manager, subscribes to its events and keeps it in _chat; the
 * sending commands refuse to run until that has happened. Each operation's task is waited for with
 * Sandbox.Await and then inspected, because a completed wait says nothing about success. Refused
 * sends arrive through the error event instead of the task, so _lastError carries them from the
 * handler to Send. Finish mutes the handlers and forgets the chat.
 */
using System.Globalization;
using OrvastiSocial.Chat;
using Skelvane.Engine;

namespace Skelvane.Tools.SocialSandbox;

/// <summary>
/// The own team's chat through its channel manager: enter it and print its history, send texts, help requests and
/// help, and wait while the other players' messages arrive. Once entered, every change of the chat prints as it
/// happens (a new, changed or removed message, the chat's availability, errors, a kick of this player).
/// </summary>
internal sealed class TeamChatCommands : ISandboxCommands
{
    /// <summary>
    /// Set by Watch on entering and cleared by Finish; null means that say, help-request and help
    /// are refused.
    /// </summary>
    private TeamChatManager? _chat;
    /// <summary>
    /// The availability last known, so that only a real change prints; null before the first entry.
    /// </summary>
    private bool? _available;
    /// <summary>
    /// Written by the error handler and read by Send, which clears it before each operation.
    /// </summary>
    private string? _lastError;
    /// <summary>
    /// Mutes what the event handlers print, without unsubscribing them.
    /// </summary>
    private bool _quiet;

    public string Usage =>
        "  team-chat        enter the own team's chat and print its history; from then on what arrives prints at once\n" +
        "  say TEXT         send a text message to the team's chat\n" +
        "  help-request N   ask the team for N helps\n" +
        "  help ID          send help for the help request ID (as printed in the chat)\n" +
        "  listen SECONDS   keep running, printing what arrives in the team's chat";

    public CommandArgument? ArgumentOf(string command) => command switch
    {
        "team-chat" => CommandArgument.None,
        "say" or "help-request" or "help" or "listen" => CommandArgument.Required,
        _ => null,
    };

    public bool Run(Program.Sandbox sandbox, string command, string? argument)
    {
        // These two come before the check on _chat: the first is what sets it, and listen only
        // lets time pass, so it works without a chat.
        if (command == "team-chat") return Enter(sandbox);
        if (command == "listen") return Listen(sandbox, argument!);
        if (_chat == null)
        {
            Console.WriteLine($"{command}: enter the team's chat first (team-chat)");
            return false;
        }
        switch (command)
        {
            case "say":
                return Send(sandbox, command, _chat.SendTextMessageAsync, argument!, "sent");
            case "help-request":
                // Number prints its own complaint, so nothing is sent and nothing more needs
                // saying here.
                if (!Number(command, argument!, out var requested)) return false;
                return Send(sandbox, command, (n, c) => _chat.RequestHelpAsync(n, c), requested, $"asked for {requested} help{(requested == 1 ? "" : "s")}");
            default:
                return Send(sandbox, command, _chat.SendHelpAsync, argument!, "help sent for " + argument);
        }
    }

    public bool Finish(Program.Sandbox sandbox)
    {
        // the chat connection closes after this; that is no news of the team's chat
        _quiet = true;
        _chat = null;
        _available = null;
        return true;
    }

    /// <summary>
    /// Succeeds in two ways: with the history printed, or with the chat down but the manager in
    /// place, so that later commands can still use it.
    /// </summary>
    private bool Enter(Program.Sandbox sandbox)
    {
        // the command sets outlive a run when the sandbox is started again in one process
        _quiet = false;
        if (!sandbox.SessionStarted) sandbox.Run("init", null);
        // Collects what is logged while entering; a null chat carries no reason of its own, so the
        // first error logged serves as one.
        using var log = new CapturingSink();
        var entering = TeamChatManager.GetCurrentTeamChatAsync();
        if (!sandbox.Await("team-chat", entering)) return false;
        // Does not block, since Await returned true only after the task had completed.
        var chat = entering.Result;
        if (chat == null)
        {
            // without a team the entry logs no error; a failed request on the way says more than that
            var why = log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error).Message ?? "you are in no team";
            Console.WriteLine("team-chat: not entered: " + why);
            return false;
        }
        // Entering again with the same manager must not add a second set of handlers, or each
        // message would print twice.
        if (chat != _chat) Watch(chat);
        // Sets the starting point for the availability handler: if the chat is up now, a later
        // "available" event prints nothing and the first "unavailable" one does.
        _available = chat.IsInitialized;
        if (!chat.IsInitialized)
        {
            Console.WriteLine($"team-chat: {chat.ChannelId}: the chat is down; the channel is joined once it is back");
            return true;
        }
        var history = chat.GetHistoryAsync();
        if (!sandbox.Await("team-chat", history)) return false;
        // Checked before Result is read, which would throw for such a task. A cancelled task has
        // no exception, and that is the case worded as "timed out".
        if (history.IsFaulted || history.IsCanceled)
        {
            Console.WriteLine("team-chat: the history did not come: " + (history.Exception?.GetBaseException().Message ?? "timed out"));
            return false;
        }
        Console.WriteLine($"team-chat: entered {chat.ChannelId}; {history.Result.Count} message{(history.Result.Count == 1 ? "" : "s")}");
        foreach (var message in history.Result) Console.WriteLine("  " + Describe(message));
        return true;
    }

    /// <summary>Runs the send; it succeeded when the chat raised no error meanwhile (a refusal is raised before it returns).</summary>
    private bool Send<T>(Program.Sandbox sandbox, string label, Func<T, CancellationToken, Task> send, T value, string success)
    {
        // Cleared first, so that an error left from an earlier command or from listening does not
        // fail this send.
        _lastError = null;
        // No cancellation is passed, so the wait ends with the task itself or at the sandbox's
        // answer limit.
        var sending = send(value, CancellationToken.None);
        if (!sandbox.Await(label, sending)) return false;
        // An exception takes precedence, then cancellation, then an error raised by event. A task
        // that completes normally while "title: message" was raised is therefore still reported as
        // failed.
        var failure = sending.IsFaulted ? sending.Exception!.GetBaseException().Message : sending.IsCanceled ? "cancelled" : _lastError;
        Console.WriteLine($"{label}: {(failure == null ? success : "failed: " + failure)}");
        return failure == null;
    }

    private static bool Listen(Program.Sandbox sandbox, string seconds)
    {
        // Negating the range also refuses NaN. "0.5" and "3600" pass, while "0" and "0,5" do not,
        // since the number is read in the invariant culture.
        if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0 && s <= 3600))
        {
            Console.WriteLine($"listen: \"{seconds}\" is not a number of seconds from 0 to 3600");
            return false;
        }
        Console.WriteLine($"listen: {s.ToString(CultureInfo.InvariantCulture)} s");
        // The condition is never true, so frames run for the full time and the handlers print what
        // arrives; the false that comes back carries no meaning here.
        sandbox.RunFrames(() => false, TimeSpan.FromSeconds(s));
        return true;
    }

    private void Watch(TeamChatManager chat)
    {
        _chat = chat;
        chat.OnNewMessage += m => Print("new: " + Describe(m));
        chat.OnMessageUpdate += m => Print("changed: " + Describe(m));
        chat.OnMessageDelete += m => Print("removed: " + m.ID);
        chat.OnPlayerKicked += () => Print("you were kicked from the team");
        // The text is stored even while printing is muted, because Send depends on it and not on
        // the printed line.
        chat.OnError += (title, message) =>
        {
            _lastError = title + ": " + message;
            Print("error: " + _lastError);
        };
        chat.OnChatAvailableStatusChanged += available =>
        {
            // Repeated reports of the same state are dropped: after true, another true is silent
            // and the next false prints once.
            if (_available == available) return;
            _available = available;
            Print(available ? "the team's chat is available" : "the team's chat is unavailable");
        };
    }

    private void Print(string text)
    {
        if (!_quiet) Console.WriteLine("chat: " + text);
    }

    /// <summary>One line for a message: its id, who wrote it and what it says.</summary>
    internal static string Describe(ChatMessage message)
    {
        // A message without a sender yields empty names instead of an exception. The join and kick
        // lines below use the names carried by the message itself.
        var who = $"{message.Sender?.name} ({message.Sender?.id})";
        // A kind of message not listed falls to the last case and shows only its sender, so a new
        // kind needs a line here to show its content.
        var what = message switch
        {
            TextMessage text => who + ": " + text.Text,
            HelpMessage help => $"{who} asks for {help.Max} help{(help.Max == 1 ? "" : "s")}, {help.Received} received" +
                (help.Senders.Count > 0 ? " from " + string.Join(", ", help.Senders) : "") + (help.IsHelpedByMe ? ", helped by you" : ""),
            RewardMessage reward => $"{who}: reward {reward.RewardId} for {reward.MaxReceiver}, {reward.Receivers.Count} received",
            JoinRequestMessage request => $"{request.RequestingPlayerName} ({request.RequestingSocialId}) asks to join",
            JoinAcceptMessage accept => $"{accept.PlayerName} accepted {accept.TargetPlayerName} ({accept.TargetSocialId})",
            JoinRejectMessage reject => $"{reject.PlayerName} turned down {reject.TargetPlayerName} ({reject.TargetSocialId})",
            KickMessage kick => $"{kick.PlayerName} removed {kick.TargetPlayerName} ({kick.TargetSocialId})",
            _ => who,
        };
        // The id comes first because it is what the help command takes to answer a help request.
        return $"[{message.ID}] {what}";
    }

    /// <summary>
    /// Accepts whole numbers only: "3" and "-3" parse, "2.5" does not. On failure value is 0 and
    /// must not be used.
    /// </summary>
    private static bool Number(string label, string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Console.WriteLine($"{label}: failed: \"{text}\" is not a number");
        return false;
    }
}
