using System.Globalization;
using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>
/// The signed POST as a task, for the layers that fail with exceptions (teams, inbox): status 200 and 201 give
/// the decoded body (which may be nothing), any other completed status fails with the answer's error text, a
/// transport failure with its text, and an HTTP failure with "Error {code}: {message}" from its error body.
/// The request runs on the SDK's core object, so the task settles on the main thread.
/// </summary>
internal static class AwaitableRequest
{
    public static Task<T?> Post<T>(string url, string body, int timeoutSeconds)
    {
        var source = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        PublisherSdk.StartRoutine(SignedRequest.Post<T>(url, body,
            response =>
            {
                if (response.StatusCode is 200 or 201) source.TrySetResult(response.Data);
                else source.TrySetException(new Exception(string.IsNullOrEmpty(response.Error) ? UnexpectedStatus(response.StatusCode) : response.Error));
            },
            error => source.TrySetException(new Exception(error)),
            timeoutSeconds, false,
            failed => source.TrySetException(new Exception(HttpFailureText(failed)))));
        return source.Task;
    }

    /// <summary>"Error {0}: {1}" from the error body of a failed request.</summary>
    public static string HttpFailureText(OrvastiFailedRequest failed)
    {
        var error = SocialUtils.GetTournamentErrorResponse(failed);
        return string.Format(CultureInfo.InvariantCulture, "Error {0}: {1}", error.ErrorCode, error.Message);
    }

    // a completed answer carries no error text of its own; without one the failure would say nothing
    private static string UnexpectedStatus(long status) => "Unexpected status " + status.ToString(CultureInfo.InvariantCulture);
}
