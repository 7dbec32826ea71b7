using Newtonsoft.Json;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>The error body of a failed request ({"error_code": ..., "msg": ...}), whichever layer made it.</summary>
public sealed class TournamentErrorResponse
{
    [JsonProperty("error_code")] public long ErrorCode;
    [JsonProperty("msg")] public string? Message;

    [JsonConstructor]
    public TournamentErrorResponse() { }

    public TournamentErrorResponse(long code, string? message)
    {
        ErrorCode = code;
        Message = message;
    }
}

public static class SocialUtils
{
    /// <summary>
    /// The error body of a failed request. An empty body or the JSON null gives code 0 and "Error code is null";
    /// a body that is not such a record gives code -1 and the parser's message.
    /// </summary>
    public static TournamentErrorResponse GetTournamentErrorResponse(OrvastiFailedRequest request)
    {
        try
        {
            return JsonConvert.DeserializeObject<TournamentErrorResponse>(request.Text!, Json.Settings)
                ?? new TournamentErrorResponse(0, "Error code is null");
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return new TournamentErrorResponse(-1, "Error parsing response, error: " + ex.Message);
        }
    }
}
