namespace Skelvane.Tools.SocialSandbox;

/// <summary>Whether a sandbox command takes a value after its name.</summary>
internal enum CommandArgument
{
    None,
    Required,

    /// <summary>Taken when the next argument is neither a command nor an option.</summary>
    Optional,

    /// <summary>Two values, handed over as one argument joined by <see cref="CommandArguments.PairSeparator"/>.</summary>
    Pair,
}

internal static class CommandArguments
{
    /// <summary>Joins the two values of a <see cref="CommandArgument.Pair"/>; no command-line argument can hold it.</summary>
    public const char PairSeparator = '\0';
}

/// <summary>A family of sandbox commands kept in a file of its own.</summary>
internal interface ISandboxCommands
{
    /// <summary>The usage lines of the family's commands.</summary>
    string Usage { get; }

    /// <summary>What the command takes, or null when it is not one of this family's.</summary>
    CommandArgument? ArgumentOf(string command);

    /// <summary>Runs one command, printing what it did; false when it failed.</summary>
    bool Run(Program.Sandbox sandbox, string command, string? argument);

    /// <summary>Runs after the last command, for work the family's commands left running; false when it failed.</summary>
    bool Finish(Program.Sandbox sandbox) => true;
}
