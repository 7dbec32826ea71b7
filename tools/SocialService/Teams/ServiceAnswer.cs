using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Skelvane.Tools.SocialService.Teams;

/// <summary>What one team, inbox or honor call answers: 200 with a body, or an error status with the error body.</summary>
public readonly record struct ServiceAnswer(int Status, JsonNode? Body, long Code, string? Message)
{
    public static ServiceAnswer Ok(JsonNode? body) => new(StatusCodes.Status200OK, body, 0, null);

    public static ServiceAnswer Fail(int status, long code, string message) => new(status, null, code, message);

    public static ServiceAnswer BadValue(string message) => Fail(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, message);

    public static ServiceAnswer NotFound(string message) => Fail(StatusCodes.Status404NotFound, ErrorCodes.NotFound, message);

    public static ServiceAnswer Forbidden(string message) => Fail(StatusCodes.Status403Forbidden, TeamErrorCodes.NotAllowed, message);

    public static ServiceAnswer Conflict(string message, long code = TeamErrorCodes.Conflict) => Fail(StatusCodes.Status409Conflict, code, message);

    public bool IsOk => Status == StatusCodes.Status200OK;

    public IResult ToResult() => IsOk ? Results.Json(Body) : SocialServer.Error(Status, Code, Message ?? "");
}

/// <summary>The error codes of the team, inbox and honor calls, beside the service's own.</summary>
public static class TeamErrorCodes
{
    public const long NotAllowed = 4030;
    public const long NotInTeam = 4041;
    public const long Conflict = 4090;
    public const long TeamFull = 4091;
}
