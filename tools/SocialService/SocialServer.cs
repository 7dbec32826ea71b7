/*
 * Hosts the social service on Kestrel and guards the way to its endpoints. StartAsync builds the
 * app, puts FrontDoor ahead of the mapped endpoints and learns the address once the host listens.
 * FrontDoor reads the body, journals the request, plays any configured fault, checks the signature
 * and the JSON for API paths, and leaves the parsed body in the context for BodyOf. Handlers share
 * the stores on the server object, which Reset empties without a restart.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Skelvane.Tools.SocialService.Chat;
using Skelvane.Tools.SocialService.Teams;

namespace Skelvane.Tools.SocialService;

/// <summary>
/// Settings read once at start; of these only the faults can be changed later, through
/// SocialServer.Faults.
/// </summary>
public sealed class SocialServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The game id the service accepts; null accepts any.</summary>
    public string? GameId { get; init; }

    /// <summary>The secret that signs every request body. Required.</summary>
    public required string GameSecret { get; init; }

    public ServiceFaults Faults { get; init; } = ServiceFaults.None;

    /// <summary>Write the host's warnings to the console (the command line does; tests do not).</summary>
    public bool ConsoleLogging { get; init; }
}

/// <summary>
/// A local stand-in for the publisher's social service: the endpoints under "/proxy/api/v1" on 127.0.0.1, answered
/// from memory, with every body's signature checked. Errors carry a JSON body {"error_code": ..., "msg": ...}.
/// Runs in a test process (port 0) or from the command line.
/// </summary>
public sealed partial class SocialServer : IAsyncDisposable
{
    public const string ApiBase = "/proxy/api/v1";
    public const string SignatureHeader = "X-Orvasti-Signature";
    public const string GameIdHeader = "X-Orvasti-Game-Id";
    public const int MaxBodyBytes = 64 * 1024;
    /// <summary>
    /// Key in HttpContext.Items under which FrontDoor leaves the parsed body and BodyOf finds it.
    /// </summary>
    internal const string BodyItem = "social.body";

    private readonly WebApplication _app;
    private readonly byte[] _secret;
    private readonly string? _gameId;
    /// <summary>
    /// Reached through the Faults property after construction, as requests on other threads read it
    /// while it may be replaced.
    /// </summary>
    private ServiceFaults _faults;

    private SocialServer(WebApplication app, SocialServerOptions options)
    {
        _app = app;
        _secret = Encoding.UTF8.GetBytes(options.GameSecret);
        _gameId = options.GameId;
        _faults = options.Faults ?? ServiceFaults.None;
        // Property initializers have run before this body, so Players exists here. Chat takes
        // Teams as well, so it must be made after it.
        Teams = new TeamState(Players);
        Chat = new ChatHub(options.GameSecret, options.GameId, Players, Teams);
    }

    /// <summary>The base address, such as http://127.0.0.1:5480.</summary>
    public Uri Address { get; private set; } = null!;

    public RequestJournal Journal { get; } = new();
    public PlayerStore Players { get; } = new();
    public TeamState Teams { get; }
    public ChatHub Chat { get; }

    public ServiceFaults Faults
    {
        get => Volatile.Read(ref _faults);
        // Setting null means no faults, so readers need no null check.
        set => Volatile.Write(ref _faults, value ?? ServiceFaults.None);
    }

    /// <summary>Forgets every player, team, request and fault; the seeded teams and players come back.</summary>
    public void Reset()
    {
        // Players is emptied before the teams are reset, because Teams works on this same store.
        Players.Clear();
        Teams.Reset();
        Journal.Clear();
        Chat.Reset();
        // This also drops faults given in the start options; they are not restored.
        Faults = ServiceFaults.None;
        ResetScores();
    }

    public static async Task<SocialServer> StartAsync(SocialServerOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(options.GameSecret)) throw new ArgumentException("the service needs the game secret that signs requests");
        // Empty Args keep the process's command line out of the host's configuration, and the name
        // is set explicitly because the entry assembly may be another one, such as a test runner.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ApplicationName = typeof(SocialServer).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Loopback accepts connections from this machine only.
            k.Listen(IPAddress.Loopback, options.Port);
            // Reading a larger body throws BadHttpRequestException, which FrontDoor turns into an
            // error answer.
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        var app = builder.Build();
        var server = new SocialServer(app, options);
        // Must stay ahead of the endpoints, as their handlers call BodyOf and count on the checks
        // made here.
        app.Use(server.FrontDoor);
        app.MapGet("/", () => Results.Text("ok"));
        PlayerEndpoints.Map(app, server);
        TeamEndpoints.Map(app, server);
        ChatEndpoints.Map(app, server);
        server.MapScoreEndpoints(app);
        app.MapFallback(() => Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No such endpoint"));
        await app.StartAsync(cancellation).ConfigureAwait(false);
        // Read only after the start, since port 0 becomes a real port number when the socket is
        // bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the service did not report its address");
        server.Address = new Uri(address);
        return server;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>An error answer with the service's error body.</summary>
    public static IResult Error(int status, long code, string message) =>
        Results.Json(new JsonObject { ["error_code"] = code, ["msg"] = message }, statusCode: status);

    /// <summary>The request's body, checked and parsed by the front door.</summary>
    public static JsonObject BodyOf(HttpContext context) => (JsonObject)context.Items[BodyItem]!;

    /// <summary>Reads and records every request, plays the faults, and lets only signed JSON bodies through to the API.</summary>
    private async Task FrontDoor(HttpContext context, RequestDelegate next)
    {
        // The whole body is kept as raw bytes because the signature covers those exact bytes;
        // parsing and writing the JSON again could change them. This uses up the request stream,
        // so handlers must take the body from BodyOf.
        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException ex)
        {
            // The exception carries the fitting status, such as 413 for a body over the limit.
            await Error(ex.StatusCode, ErrorCodes.BadBody, "The body could not be read: " + ex.Message).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        catch (OperationCanceledException)
        {
            // The client has gone, so there is nobody to answer.
            return;
        }
        var path = context.Request.Path.Value ?? "";
        // Recorded before the faults and checks, so dropped and refused requests appear in the
        // journal too. A body that could not be read returns earlier and leaves no entry.
        Journal.Add(context.Request.Method, path, context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path, context.Request.Host.Value ?? "", body);

        // Faults come before the signature check, so an unsigned request meets them as well.
        if (await PlayFaults(context, path).ConfigureAwait(false)) return;

        // The slash after the base keeps a path such as "/proxy/api/v10" from matching; the base
        // itself is tested apart.
        if (path.StartsWith(ApiBase + "/", StringComparison.Ordinal) || path == ApiBase)
        {
            if (!IsSigned(context, body))
            {
                await Error(StatusCodes.Status401Unauthorized, ErrorCodes.BadSignature, "The request is not signed for this game").ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            JsonObject? json = null;
            // Broken JSON and valid JSON that is not an object both leave json null and share the
            // answer below.
            try { json = JsonNode.Parse(body) as JsonObject; }
            catch (System.Text.Json.JsonException) { }
            if (json == null)
            {
                await Error(StatusCodes.Status400BadRequest, ErrorCodes.BadBody, "The body is not a JSON object").ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            // Ensures a non-empty string, which PlayerEndpoints.UserId reads without checking
            // again.
            if (!(json["user_id"] is JsonValue user && user.TryGetValue<string>(out var id) && id.Length > 0))
            {
                await Error(StatusCodes.Status400BadRequest, ErrorCodes.BadBody, "user_id is missing").ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            context.Items[BodyItem] = json;
        }
        await next(context).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns true when the request is finished and must go no further, and false when normal
    /// handling should go on.
    /// </summary>
    private async Task<bool> PlayFaults(HttpContext context, string path)
    {
        // One copy serves the whole call, so replacing Faults during the delay cannot mix two
        // settings.
        var faults = Faults;
        if (faults.IsNone || !faults.AppliesTo(path)) return false;
        // The delay combines with the other faults: 2 seconds with status 503 sends the 503 after
        // 2 seconds, and a delay alone falls through to the normal answer. Of the rest the first
        // match wins: drop, then status, then malformed.
        if (faults.Delay > TimeSpan.Zero)
        {
            try { await Task.Delay(faults.Delay, context.RequestAborted).ConfigureAwait(false); }
            catch (OperationCanceledException) { return true; }
        }
        if (faults.Drop)
        {
            context.Abort();
            return true;
        }
        if (faults.FailStatus is int status)
        {
            // Without a FailBody only the status goes out, with an empty body.
            context.Response.StatusCode = status;
            if (faults.FailBody != null)
            {
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync(faults.FailBody, context.RequestAborted).ConfigureAwait(false);
            }
            return true;
        }
        if (faults.Malformed)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(ServiceFaults.MalformedBody, context.RequestAborted).ConfigureAwait(false);
            return true;
        }
        return false;
    }

    private bool IsSigned(HttpContext context, byte[] body)
    {
        // With no game id configured, this header is not looked at.
        if (_gameId != null && context.Request.Headers[GameIdHeader].ToString() != _gameId) return false;
        var given = context.Request.Headers[SignatureHeader].ToString();
        byte[] signature;
        // Hex digits of either case are accepted; text that is not hex counts as unsigned instead
        // of raising an error.
        try { signature = Convert.FromHexString(given); }
        catch (FormatException) { return false; }
        // HMAC-SHA256 yields 32 bytes, so the header needs 64 hex digits; any other length
        // compares as unequal. The comparison's time does not depend on where the bytes differ.
        return CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(_secret, body));
    }
}

/// <summary>The service's own error codes, carried in the error body's "error_code".</summary>
public static class ErrorCodes
{
    /// <summary>
    /// BadBody and InvalidValue can both travel with HTTP 400, so a client needs the code to tell
    /// an unusable body from a refused field.
    /// </summary>
    public const long BadBody = 4000;
    public const long BadSignature = 4010;
    public const long NotFound = 4040;
    public const long InvalidValue = 4220;
}
