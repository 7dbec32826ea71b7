using System.Collections;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>Sends the connectivity request; tests put a scripted one in its place.</summary>
public interface IConnectivityTransport
{
    /// <summary>One HEAD request with no body. True unless the connection failed or the answer is an HTTP error status; must not throw.</summary>
    Task<bool> HeadAsync(Uri url, CancellationToken cancellation);
}

/// <summary>The HEAD request over HTTP, with no redirects followed.</summary>
public sealed class HttpConnectivityTransport : IConnectivityTransport
{
    public static readonly HttpConnectivityTransport Shared = new();

    private readonly HttpClient _client = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(ConnectivityCheck.TimeoutSeconds) };

    public async Task<bool> HeadAsync(Uri url, CancellationToken cancellation)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            return (int)response.StatusCode < 400;
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return false;
        }
    }
}

/// <summary>
/// Whether the game can reach the internet: a HEAD request to <see cref="Endpoint"/> (a public address that answers
/// 204), given up after 5 seconds. With no endpoint set (the default) the answer is the platform's reachability report.
/// Offline, the answer is no without a request. The endpoint is kept for the whole run; a new host puts the HTTP
/// transport back.
/// </summary>
public static class ConnectivityCheck
{
    public const float TimeoutSeconds = 5f;

    private static Uri? _endpoint;

    static ConnectivityCheck()
    {
        GameHost.Resetting += () => Transport = HttpConnectivityTransport.Shared;
    }

    public static IConnectivityTransport Transport { get; set; } = HttpConnectivityTransport.Shared;

    /// <summary>An absolute http or https address without credentials; anything else is refused (logged) and clears it.</summary>
    public static Uri? Endpoint
    {
        get => _endpoint;
        set
        {
            if (value != null && (!value.IsAbsoluteUri || (value.Scheme != Uri.UriSchemeHttps && value.Scheme != Uri.UriSchemeHttp) || value.UserInfo.Length > 0))
            {
                Log.Warning($"[INTERNET] Connectivity endpoint '{value}' is not a plain http(s) address; the reachability report is used.");
                value = null;
            }
            _endpoint = value;
        }
    }

    /// <summary>A routine that runs the check and hands its answer to <paramref name="onResult"/> once.</summary>
    public static IEnumerator Run(Action<bool> onResult)
    {
        bool reachable = Application.InternetReachability != NetworkReachability.NotReachable;
        var url = _endpoint;
        if (!reachable || url == null)
        {
            Report(onResult, reachable);
            yield break;
        }
        using var cancel = new CancellationTokenSource();
        Task<bool>? task = null;
        try { task = Transport.HeadAsync(url, cancel.Token); }
        catch (Exception ex) { Log.Warning($"[INTERNET] The connectivity request could not be sent: {ex.Message}"); }
        if (task == null)
        {
            Report(onResult, false);
            yield break;
        }
        double deadline = Time.UnscaledTimeAsDouble + TimeoutSeconds;
        while (!task.IsCompleted && Time.UnscaledTimeAsDouble < deadline) yield return null;
        bool connected = task.IsCompletedSuccessfully && task.Result;
        if (!task.IsCompleted)
        {
            cancel.Cancel();
            _ = task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            Log.Warning($"[INTERNET] The connectivity request timed out after {TimeoutSeconds:0} s.");
        }
        else if (task.IsFaulted) _ = task.Exception;
        Report(onResult, connected);
    }

    private static void Report(Action<bool> onResult, bool connected)
    {
        Log.Info($"[INTERNET] Connectivity check: {(connected ? "connected" : "no connection")}");
        try { onResult(connected); }
        catch (Exception ex) { Log.Error($"[INTERNET] A connectivity result handler failed: {ex}"); }
    }
}
