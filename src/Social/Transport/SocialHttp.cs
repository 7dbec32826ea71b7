using System.Collections;
using Skelvane.Engine;

namespace OrvastiSocial.Transport;

/// <summary>
/// The one HTTP client of the process, and the plain GET that health checks use (no body, no signature).
/// Redirects are not followed, so a signed body never goes to another host.
/// </summary>
public static class SocialHttp
{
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

    /// <summary>A source that cancels after the time-out; 0 or less means none.</summary>
    internal static CancellationTokenSource Timeout(int timeoutSeconds) =>
        timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();

    /// <summary>The words for a request that did not complete.</summary>
    internal static string Describe(Exception ex, CancellationTokenSource timeout, int timeoutSeconds) => ex switch
    {
        OperationCanceledException when timeout.IsCancellationRequested => $"The request timed out after {timeoutSeconds} s",
        HttpRequestException { InnerException: { } inner } => $"{ex.Message} ({inner.Message})",
        HttpRequestException => ex.Message,
        _ => "The request failed: " + ex.Message,
    };
}
