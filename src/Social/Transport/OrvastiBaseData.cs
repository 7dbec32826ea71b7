using Newtonsoft.Json;

namespace OrvastiSocial.Transport;

/// <summary>
/// The publisher SDK's base record: the device, application, attribution and session facts that head every
/// request body. The field names are the JSON keys and their order is the order on the wire.
/// </summary>
public class OrvastiBaseData
{
#pragma warning disable IDE1006 // the wire keys are the field names
    public string? platform;
    public string? idfa;
    public string? idfv;
    public string? bundle;
    public string? lang;
    public string? app_version;
    public string? build_number;
    public string? device_cpu_arch;
    public string? os_version;
    public string? sdk_version;
    public string? gamekit_version;
    public string? device_model;
    public string? user_tag;
    public long create_date;
    public long session_id;
    public long real_session_id;
    public float real_time_since_start_up;
    public long first_install_time;
    public long install_time;
    public string? timezone_offset;
    public string? user_id;
    public string? orvasti_id;
    public string? consent_status;
    public int order;
    public List<MirrorData>? mirror_data;
    public string? adid;
    public string? network_name;
    public string? campaign_name;
    public string? adgroup_name;
    public string? creative_name;
    public double ua_cost;
    public string? locale;
#pragma warning restore IDE1006
}

/// <summary>One key and value of the base record's mirror list.</summary>
public sealed class MirrorData
{
    [JsonProperty("key")] public string? Key;
    [JsonProperty("value")] public string? Value;
}
