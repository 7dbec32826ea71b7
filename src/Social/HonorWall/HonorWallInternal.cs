using OrvastiSocial.Transport;

namespace OrvastiSocial.HonorWall;

/// <summary>
/// The honor-wall requests with their outcomes kept apart: an HTTP failure's message goes to onFailed, every
/// other failure to onError. Nothing is stored.
/// </summary>
public sealed class HonorWallInternal : SocialDataStore
{
    private static readonly Lazy<HonorWallInternal> _instance = new(() => new HonorWallInternal());

    private readonly HonorWallOps _honorWallOps = new();

    private HonorWallInternal() { }

    public static HonorWallInternal Instance => _instance.Value;

    /// <summary>The wall; an answer without a list (such as 201) gives an empty one, so a caller always gets a list.</summary>
    public void GetHonors(Action<HonorWallResponse>? onSuccess, Action<string>? onFailed, Action<string>? onError) =>
        PublisherSdk.StartRoutine(_honorWallOps.GetHonors(
            response => HandleResponse<HonorWallResponse>(response, wall => onSuccess?.Invoke(wall ?? []), onError),
            error => onError?.Invoke(error),
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message))));

    public void GrantHonor(int honorId, Action? onSuccess, Action<string>? onFailed, Action<string>? onError) =>
        PublisherSdk.StartRoutine(_honorWallOps.GrantHonor(honorId,
            response => HandleResponse<HonorWallGrantResponse>(response, _ => onSuccess?.Invoke(), onError),
            error => onError?.Invoke(error),
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message))));
}
