namespace OrvastiSocial.HonorWall;

/// <summary>The honor wall for a host screen: every failure reaches the one error callback with a message; nothing is thrown.</summary>
public sealed class HonorWall
{
    private static readonly Lazy<HonorWall> _instance = new(() => new HonorWall());

    private readonly HonorWallInternal _honorWallInternal = HonorWallInternal.Instance;

    private HonorWall() { }

    public static HonorWall Instance => _instance.Value;

    public void GetHonors(Action<HonorWallResponse>? onSuccess, Action<string>? onError) =>
        _honorWallInternal.GetHonors(onSuccess, onError, onError);

    /// <summary>Grants the honor <paramref name="honorId"/> to the player.</summary>
    public void GrantHonor(int honorId, Action? onSuccess, Action<string>? onError) =>
        _honorWallInternal.GrantHonor(honorId, onSuccess, onError, onError);
}
