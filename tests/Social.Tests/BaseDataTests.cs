/*
 * Pins the JSON body of a social request by passing a real PlayerUpdateRequest through
 * GenericResponseOps and comparing the property names in order, then a few values.
 */
using Newtonsoft.Json.Linq;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Tests;

public sealed class BaseDataTests(ServiceFixture fixture) : SocialTest(fixture)
{
    /// <summary>
    /// Compared as a sequence, so the order here is part of the expectation, not just the set of
    /// names.
    /// </summary>
    private static readonly string[] BaseKeys =
    [
        "platform", "idfa", "idfv", "bundle", "lang", "app_version", "build_number", "device_cpu_arch", "os_version",
        "sdk_version", "gamekit_version", "device_model", "user_tag", "create_date", "session_id", "real_session_id",
        "real_time_since_start_up", "first_install_time", "install_time", "timezone_offset", "user_id", "orvasti_id",
        "consent_status", "order", "mirror_data", "adid", "network_name", "campaign_name", "adgroup_name",
        "creative_name", "ua_cost", "locale",
    ];

    private sealed class Ops : GenericResponseOps;

    [Fact]
    public void TheBodyHoldsTheBaseFieldsInOrderThenTheRequestIdThenItsOwn()
    {
        // The two clock readings enclose only the constructor, so the request id has to be a Unix
        // millisecond time taken when the request is built, not when it is serialized.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var request = new PlayerUpdateRequest(new Player { playerName = "Ann \"the\" Brick", status = 2 });
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var json = JObject.Parse(new Ops().PrepareBodyJson(request));

        Assert.Equal([.. BaseKeys, "request_id", "player_name", "profile_picture", "content", "status", "badge"], json.Properties().Select(p => p.Name));
        Assert.InRange(json.Value<long>("request_id"), before, after);
        Assert.Equal(UserId, json.Value<string>("user_id"));
        Assert.Equal(PublisherSdk.Services.CurrentSessionId, json.Value<long>("session_id"));
        Assert.Equal("Ann \"the\" Brick", json.Value<string>("player_name"));
        // An unset picture is written as an explicit null; leaving the key out would also break
        // the name list above.
        Assert.Equal(JTokenType.Null, json["profile_picture"]!.Type);
    }
}
