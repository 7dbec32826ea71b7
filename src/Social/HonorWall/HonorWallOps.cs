using System.Collections;
using OrvastiSocial.Transport;

namespace OrvastiSocial.HonorWall;

/// <summary>The honor-wall requests. Each returns the routine for the caller to start on the SDK's core object; no time-out.</summary>
public sealed class HonorWallOps : GenericResponseOps
{
    public IEnumerator GetHonors(Action<OrvastiResponse<HonorWallResponse>>? onResponse, Action<string>? onError,
        Action<OrvastiFailedRequest>? onFailed) =>
        SignedRequest.Post(Endpoints.HonorWallEp, PrepareBodyJson(new SocialBaseData()), onResponse, onError, 0, false, onFailed);

    public IEnumerator GrantHonor(int honorId, Action<OrvastiResponse<HonorWallGrantResponse>>? onResponse, Action<string>? onError,
        Action<OrvastiFailedRequest>? onFailed) =>
        SignedRequest.Post(Endpoints.HonorWallGrantEp, PrepareBodyJson(new HonorWallGrantRequest { Id = honorId }), onResponse, onError, 0, false, onFailed);
}
