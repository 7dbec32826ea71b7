namespace Skelvane.Game.Foundation;

/// <summary>What one time request gave: whether the transfer succeeded, and the response text.</summary>
public readonly record struct TimeTransportResult(bool Success, string? Body);

/// <summary>Sends the time request; tests put a scripted one in its place.</summary>
public interface ITimeTransport
{
    /// <summary>One GET of <paramref name="url"/> with no body and no added headers. Must not throw; failures are a false result.</summary>
    Task<TimeTransportResult> GetAsync(Uri url, CancellationToken cancellation);
}

/// <summary>The time request over HTTPS, with a timeout and a cap on the response size.</summary>
public sealed class HttpTimeTransport : ITimeTransport
{
    public static readonly HttpTimeTransport Shared = new(TimeSpan.FromSeconds(10));

    private readonly HttpClient _client;

    public HttpTimeTransport(TimeSpan timeout)
    {
        _client = new HttpClient { Timeout = timeout, MaxResponseContentBufferSize = 64 * 1024 };
    }

    public async Task<TimeTransportResult> GetAsync(Uri url, CancellationToken cancellation)
    {
        try
        {
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancellation).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
            return new TimeTransportResult(response.IsSuccessStatusCode, body);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return new TimeTransportResult(false, null);
        }
    }
}
