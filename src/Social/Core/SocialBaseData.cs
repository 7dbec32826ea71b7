using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>
/// The common body of the social client's requests: the publisher SDK's base record, filled for the SDK's
/// current session, then "request_id", the Unix time in milliseconds when the record was made. Each request
/// record's own fields follow.
/// </summary>
public class SocialBaseData : OrvastiBaseData
{
#pragma warning disable IDE1006
    public long request_id;
#pragma warning restore IDE1006

    public SocialBaseData()
    {
        var sdk = PublisherSdk.Services;
        sdk.FillBaseData(this, sdk.CurrentSessionId);
        request_id = PublisherSdk.UnixTimeMilliseconds;
    }
}
