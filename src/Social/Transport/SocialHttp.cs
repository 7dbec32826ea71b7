using System.Collections;
using Skelvane.Engine;

namespace OrvastiSocial.Transport;

/// <summary>
/// The one HTTP client of the process, and the plain GET that health checks use (no body, no signature).
/// Redirects are not followed, so a signed body never goes to another host.
/// </summary>
public static class SocialHttp
{
    /// <summary>
    /// Seconds a request without a time-out of its own may still take (the platform HTTP client's usual limit): a host
    /// that takes a request and never answers would otherwise hold it, and whatever waits on it, for ever.
    /// </summary>
    public const int DefaultLongestWaitSeconds = 100;

    static SocialHttp()
    {
        GameHost.Resetting += () => LongestWaitSeconds = DefaultLongestWaitSeconds;
    }

    /// <summary>The longest wait now (tests shorten it; a new game host puts it back).</summary>
    internal static int LongestWaitSeconds { get; set; } = DefaultLongestWaitSeconds;

    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// A plain GET of <paramref name="url"/> as a routine: <paramref name="onSuccess"/> with the body text for a
    /// status below 400, else <paramref name="onError"/> with the failure's text (called on the main thread).
    /// </summary>
    public static IEnumerator Get(string url, int timeoutSeconds, Action<string>? onSuccess, Action<string>? onError)
    {
        if (Refusal(url, out var uri) is { } refusal)
        {
            onError?.Invoke(refusal);
            yield break;
        }
        var getting = GetAsync(uri!, timeoutSeconds);
        yield return getting;
        var (ok, text) = getting.Result;
        if (ok) onSuccess?.Invoke(text);
        else onError?.Invoke(text);
    }

    private static async Task<(bool ok, string text)> GetAsync(Uri uri, int timeoutSeconds)
    {
        timeoutSeconds = TimeoutSeconds(timeoutSeconds);
        using var timeout = Timeout(timeoutSeconds);
        try
        {
            using var response = await Client.GetAsync(uri, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return status >= 400 ? (false, $"HTTP {status}") : (true, text);
        }
        catch (Exception ex)
        {
            return (false, Describe(ex, timeout, timeoutSeconds));
        }
    }

    /// <summary>Why a request to <paramref name="url"/> cannot go out now (offline, not an http address), or null.</summary>
    internal static string? Refusal(string url, out Uri? uri)
    {
        uri = null;
        if (Application.InternetReachability == NetworkReachability.NotReachable) return "No internet connection";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp))
            return "The request URL is not an http or https address";
        uri = parsed;
        return null;
    }

    /// <summary>The seconds a request may take: its own time-out, or the longest wait when it has none (0 or less).</summary>
    internal static int TimeoutSeconds(int timeoutSeconds) => timeoutSeconds > 0 ? timeoutSeconds : LongestWaitSeconds;

    /// <summary>A source that cancels after <paramref name="seconds"/>.</summary>
    internal static CancellationTokenSource Timeout(int seconds) => new(TimeSpan.FromSeconds(seconds));

    /// <summary>The words for a request that did not complete.</summary>
    internal static string Describe(Exception ex, CancellationTokenSource timeout, int timeoutSeconds) => ex switch
    {
        OperationCanceledException when timeout.IsCancellationRequested => $"The request timed out after {timeoutSeconds} s",
        HttpRequestException { InnerException: { } inner } => $"{ex.Message} ({inner.Message})",
        HttpRequestException => ex.Message,
        _ => "The request failed: " + ex.Message,
    };
}
