using System.Collections;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>The profile requests. Each returns a routine for the caller to start on the SDK's core object.</summary>
public class SocialOps : GenericResponseOps
{
    public const string PlayerTimeoutKey = "social_player_timeout";
    public const int DefaultPlayerTimeoutSeconds = 5;

    /// <summary>The own profile.</summary>
    public IEnumerator GetPlayer(Action<OrvastiResponse<Player>>? onResponse, Action<string>? onError) =>
        SignedRequest.Post(Endpoints.PlayerEp, PrepareBodyJson(new PlayerRequest()), onResponse, onError,
            RemoteTimeoutSeconds(PlayerTimeoutKey, DefaultPlayerTimeoutSeconds));

    /// <summary>Saves the own profile's name, picture, content, status and badge; no time-out.</summary>
    public IEnumerator UpdatePlayer(Player player, Action<OrvastiResponse<Player>>? onResponseSuccess,
        Action<OrvastiFailedRequest>? onFailedResponse, Action<string>? onError) =>
        SignedRequest.Post(Endpoints.PlayerUp, PrepareBodyJson(new PlayerUpdateRequest(player)), onResponseSuccess, onError,
            0, false, onFailedResponse);
}
