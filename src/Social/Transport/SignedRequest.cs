using System.Collections;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Skelvane.Engine;

namespace OrvastiSocial.Transport;

/// <summary>
/// The publisher SDK's signed request: a JSON body posted with its HMAC-SHA-256 signature (keyed by the game
/// secret, hex in <see cref="SignatureHeader"/>) and the game id. It runs as a resumable routine: the request
/// itself goes out on the thread pool, and exactly one callback is called from the frame loop on the main
/// thread: the error callback when there is no connection, the request timed out or the answer could not be
/// read; the failed-response callback (or, without one, the error callback with the error body's message) for
/// status 400 and above; the success callback otherwise. Without a game id and secret nothing is sent and the
/// error callback is called at once. Callbacks are dropped once called, and an exception in one is logged.
/// </summary>
public static class SignedRequest
{
    public const string SignatureHeader = "X-Orvasti-Signature";
    public const string GameIdHeader = "X-Orvasti-Game-Id";
    private const string Tag = "Orvasti";
    private const int LoggedTextLimit = 2000;

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>
    /// The signed POST of <paramref name="body"/> to <paramref name="url"/>, as a routine to start on the SDK's core
    /// object (<see cref="PublisherSdk.StartRoutine"/>). <paramref name="timeoutSeconds"/> 0 means no time-out of its own;
    /// such a request still ends after <see cref="SocialHttp.DefaultLongestWaitSeconds"/>, as the error callback's time-out.
    /// </summary>
    public static IEnumerator Post<T>(string url, string body, Action<OrvastiResponse<T>>? onSuccess, Action<string>? onError,
        int timeoutSeconds, bool put = false, Action<OrvastiFailedRequest>? onFailed = null) =>
        Run(new Callbacks<T>(onSuccess, onError, onFailed), url, body ?? "", timeoutSeconds, put);

    /// <summary>The hex HMAC-SHA-256 of the body's UTF-8 bytes keyed by the secret's.</summary>
    public static string Sign(byte[] body, string secret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Utf8.GetBytes(secret), body));

    private static IEnumerator Run<T>(Callbacks<T> callbacks, string url, string body, int timeoutSeconds, bool put)
    {
        var credentials = PublisherSdk.Services.Credentials;
        var refusal = Refusal(url, credentials, out var uri);
        if (refusal != null)
        {
            TaggedLog.Error(Tag, $"{url}: {refusal}");
            callbacks.Error(refusal);
            yield break;
        }
        var bytes = Utf8.GetBytes(body);
        var signature = Sign(bytes, credentials.GameSecret!);
        TaggedLog.Debug(Tag, $"{(put ? "PUT" : "POST")} {url} {Clip(body)}");
        var sending = SendAsync<T>(uri!, bytes, signature, credentials.GameId!, timeoutSeconds, put);
        yield return sending;
        var outcome = sending.Result;
        TaggedLog.Debug(Tag, $"{url} answered {(outcome.Status > 0 ? outcome.Status.ToString(System.Globalization.CultureInfo.InvariantCulture) : "nothing")}: {Clip(outcome.Text ?? outcome.Error)}");
        switch (outcome.Kind)
        {
            case OutcomeKind.Completed:
                callbacks.Success(new OrvastiResponse<T> { StatusCode = outcome.Status, Data = outcome.Data });
                break;
            case OutcomeKind.HttpFailure:
                var failed = new OrvastiFailedRequest { Url = url, StatusCode = outcome.Status, Text = outcome.Text, Error = outcome.Error };
                if (callbacks.HasFailedHandler) callbacks.Failed(failed);
                else callbacks.Error(SocialUtils.GetTournamentErrorResponse(failed).Message ?? "");
                break;
            default:
                callbacks.Error(outcome.Error);
                break;
        }
    }

    private static string? Refusal(string url, OrvastiCredentials credentials, out Uri? uri) =>
        SocialHttp.Refusal(url, out uri) ?? (credentials.MissingForSigning is { } missing ? "The request was not sent: " + missing : null);

    private static async Task<Outcome<T>> SendAsync<T>(Uri uri, byte[] body, string signature, string gameId, int timeoutSeconds, bool put)
    {
        timeoutSeconds = SocialHttp.TimeoutSeconds(timeoutSeconds);
        using var timeout = SocialHttp.Timeout(timeoutSeconds);
        try
        {
            using var request = new HttpRequestMessage(put ? HttpMethod.Put : HttpMethod.Post, uri) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            request.Headers.Add(SignatureHeader, signature);
            request.Headers.Add(GameIdHeader, gameId);
            using var response = await SocialHttp.Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 400) return new(OutcomeKind.HttpFailure, status, text, "HTTP " + status, default);
            T? data = default;
            if (!string.IsNullOrWhiteSpace(text))
            {
                try { data = JsonConvert.DeserializeObject<T>(text, Json.Settings); }
                catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
                {
                    return new(OutcomeKind.Unreadable, status, text, $"The answer of {uri.AbsolutePath} could not be read (status {status}): {ex.Message}", default);
                }
            }
            return new(OutcomeKind.Completed, status, text, "", data);
        }
        catch (Exception ex)
        {
            // nothing of a request may escape into the frame loop
            return new(OutcomeKind.NetworkError, 0, null, SocialHttp.Describe(ex, timeout, timeoutSeconds), default);
        }
    }

    private static string Clip(string? text) =>
        text == null ? "" : text.Length <= LoggedTextLimit ? text : text[..LoggedTextLimit] + "...";

    private enum OutcomeKind { Completed, HttpFailure, NetworkError, Unreadable }

    private readonly record struct Outcome<T>(OutcomeKind Kind, int Status, string? Text, string Error, T? Data);

    /// <summary>The three callbacks of one request, given up as soon as one of them is called.</summary>
    private sealed class Callbacks<T>(Action<OrvastiResponse<T>>? success, Action<string>? error, Action<OrvastiFailedRequest>? failed)
    {
        private Action<OrvastiResponse<T>>? _success = success;
        private Action<string>? _error = error;
        private Action<OrvastiFailedRequest>? _failed = failed;

        public bool HasFailedHandler => _failed != null;

        public void Success(OrvastiResponse<T> response)
        {
            var cb = _success;
            Release();
            Call(cb, response);
        }

        public void Error(string text)
        {
            var cb = _error;
            Release();
            Call(cb, text);
        }

        public void Failed(OrvastiFailedRequest request)
        {
            var cb = _failed;
            Release();
            Call(cb, request);
        }

        private void Release()
        {
            _success = null;
            _error = null;
            _failed = null;
        }

        private static void Call<TArg>(Action<TArg>? cb, TArg arg)
        {
            if (cb == null) return;
            try { cb(arg); }
            catch (Exception ex) { TaggedLog.Error(Tag, $"A request callback failed: {ex}"); }
        }
    }
}
