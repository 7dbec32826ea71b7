namespace OrvastiSocial.Transport;

/// <summary>What a completed signed request hands to its success callback: the status and the parsed body.</summary>
public sealed class OrvastiResponse<T>
{
    public long StatusCode { get; init; }

    /// <summary>The transport's error text; none for a request that completed.</summary>
    public string? Error { get; init; }

    public bool IsNetworkError { get; init; }
    public bool IsHttpError { get; init; }

    /// <summary>The body parsed into the type the call site expects; nothing for an empty body.</summary>
    public T? Data { get; init; }
}

/// <summary>A request the service answered with status 400 or above: its status and body are read from here.</summary>
public sealed class OrvastiFailedRequest
{
    public required string Url { get; init; }
    public long StatusCode { get; init; }

    /// <summary>The body text of the answer (empty when it had none).</summary>
    public string? Text { get; init; }

    /// <summary>The transport's own words for the failure, such as "HTTP 500".</summary>
    public string Error { get; init; } = "";
}
