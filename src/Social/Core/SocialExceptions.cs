/*
 * Gives the social client's failures one base type, so a single catch of OrvastiSocialException
 * covers connection, team and chat errors; a catch for a derived type must stand before it.
 */
namespace OrvastiSocial;

/// <summary>Base of the social client's own failures.</summary>
public class OrvastiSocialException : Exception
{
    public OrvastiSocialException(string message) : base(message) { }
    /// <summary>
    /// The cause stays reachable through InnerException, but a log that prints only Message, as the
    /// team chat's start does, will not show it, so the message has to be clear by itself.
    /// </summary>
    public OrvastiSocialException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>The chat connection's websocket did not open.</summary>
public class ConnectionException : OrvastiSocialException
{
    public ConnectionException(string message) : base(message) { }
    public ConnectionException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>A team operation failed.</summary>
public class TeamOperationException : OrvastiSocialException
{
    public TeamOperationException(string message) : base(message) { }
    public TeamOperationException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>A chat operation failed.</summary>
public class ChatOperationException : OrvastiSocialException
{
    public ChatOperationException(string message) : base(message) { }
    public ChatOperationException(string message, Exception innerException) : base(message, innerException) { }
}
