namespace Skelvane.Tools.SocialSandbox;

/// <summary>Whether a sandbox command takes a value after its name.</summary>
internal enum CommandArgument
{
    None,
    Required,

    /// <summary>Taken when the next argument is neither a command nor an option.</summary>
    Optional,

    /// <summary>Two values, handed on as one text with a blank between them.</summary>
    Pair,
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
}
