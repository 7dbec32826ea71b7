using Microsoft.AspNetCore.Http;

namespace Skelvane.Tools.SocialService;

/// <summary>Why the service refuses a request: the HTTP status, and the code and message of the error body.</summary>
public sealed record Refusal(int Status, long Code, string Message)
{
    public IResult ToResult() => SocialServer.Error(Status, Code, Message);
}
