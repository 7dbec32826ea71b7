using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>
/// Base of every request class: the endpoint table of the running session, the body's JSON, and the reading of
/// answers and error bodies.
/// </summary>
public abstract class GenericResponseOps
{
    private static readonly HashSet<string> ReportedTimeouts = new(StringComparer.Ordinal);

    // the game's JSON binding, with a record's inherited members written before its own: the base record leads every body
    private static readonly JsonSerializerSettings BodySettings = BaseMembersFirst.Settings();

    static GenericResponseOps()
    {
        GameHost.Resetting += () => { lock (ReportedTimeouts) ReportedTimeouts.Clear(); };
    }

    private OrvastiEnvironment OrvastiEnvironment => Social.Instance.SocialConfig.orvastiEnvironment;

    protected bool IsProductionEnvironment() => OrvastiEnvironment == OrvastiEnvironment.Production;

    /// <summary>The endpoint table of the running session's environment, chosen anew for every request.</summary>
    protected SocialEndpointTable Endpoints => IsProductionEnvironment() ? SocialConst.Table : SocialConstDev.Table;

    /// <summary>The JSON text of a request record: public fields and properties, nulls kept, enumerations as numbers.</summary>
    public string PrepareBodyJson<T>(T data) => JsonConvert.SerializeObject(data, BodySettings);

    /// <summary>
    /// Status 200 hands the data on, 201 the empty value of T (whatever the body held); any other status, and no
    /// response at all, go to <paramref name="onError"/>.
    /// </summary>
    public static void HandleResponse<T>(OrvastiResponse<T>? response, Action<T?>? onResponse, Action<string>? onError)
    {
        if (response == null)
        {
            onError?.Invoke("Response is null");
            return;
        }
        switch (response.StatusCode)
        {
            case 200:
                onResponse?.Invoke(response.Data);
                break;
            case 201:
                onResponse?.Invoke(default);
                break;
            default:
                onError?.Invoke(response.Error ?? "");
                break;
        }
    }

    /// <summary>Reads the error body of a failed request and, when asked, passes its code and message on.</summary>
    protected static void HandleErrorResponse(OrvastiFailedRequest request, Action<long, string>? error)
    {
        var body = SocialUtils.GetTournamentErrorResponse(request);
        error?.Invoke(body.ErrorCode, body.Message ?? "");
    }

    /// <summary>
    /// A time-out in seconds from a remote value. 0 or less would mean no time-out at all, so the default is used
    /// then (logged once per key and value).
    /// </summary>
    protected static int RemoteTimeoutSeconds(string key, int defaultSeconds)
    {
        int value = PublisherSdk.Services.RemoteValues.GetInt(key, defaultSeconds);
        if (value > 0) return value;
        bool first;
        lock (ReportedTimeouts) first = ReportedTimeouts.Add(key + "=" + value);
        if (first) TaggedLog.Warning("Social", $"Remote value {key} is {value}, which would mean no time-out; using {defaultSeconds} s.");
        return defaultSeconds;
    }
}

/// <summary>Orders a record's members from its root base class down to itself, each class's in declaration order.</summary>
internal sealed class BaseMembersFirst : DefaultContractResolver
{
    public static JsonSerializerSettings Settings()
    {
        var settings = Json.CreateSettings();
        settings.ContractResolver = new BaseMembersFirst();
        return settings;
    }

    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization) =>
        base.CreateProperties(type, memberSerialization)
            .OrderBy(p => p.Order ?? -1)
            .ThenBy(p => Depth(p.DeclaringType))
            .ToList();

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
