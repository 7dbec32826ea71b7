using OrvastiSocial.Model;
using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>Other players' profiles by social id, kept in memory for the run once fetched.</summary>
public sealed class SocialIdPlayerCache : GenericResponseOps
{
    private readonly Dictionary<string, Player?> _cachedPlayers = new(StringComparer.Ordinal);

    /// <summary>
    /// A known id answers at once with the same profile object as before; an unknown one is fetched and kept.
    /// An HTTP failure gives the error body's message to <paramref name="onFailed"/>, a transport failure its
    /// text to <paramref name="onError"/>; nothing is kept then.
    /// </summary>
    public void GetPlayer(string socialId, Action<Player?>? onResponse, Action<string>? onFailed, Action<string>? onError)
    {
        ArgumentNullException.ThrowIfNull(socialId);
        if (_cachedPlayers.TryGetValue(socialId, out var known))
        {
            onResponse?.Invoke(known);
            return;
        }
        var url = SocialEndpointTable.Fill(Endpoints.GetPlayerWithSocialIDEp, "{socialId}", socialId);
        PublisherSdk.StartRoutine(SignedRequest.Post<Player>(url, PrepareBodyJson(new PlayerRequest()),
            response =>
            {
                _cachedPlayers[socialId] = response.Data;
                onResponse?.Invoke(response.Data);
            },
            error =>
            {
                TaggedLog.Error("Social", error);
                onError?.Invoke(error);
            },
            0, false,
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message))));
    }
}
