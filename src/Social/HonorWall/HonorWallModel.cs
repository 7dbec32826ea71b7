using Newtonsoft.Json;

namespace OrvastiSocial.HonorWall;

public class HonorWallGrantRequest : SocialBaseData
{
    [JsonProperty("id")] public int Id;
}

/// <summary>One honor on the wall.</summary>
public sealed class Honor
{
#pragma warning disable IDE1006 // named as the wire names them
    [JsonProperty("id")] public int id { get; set; }
    [JsonProperty("name")] public string? name { get; set; }
    [JsonProperty("description")] public string? description { get; set; }
    [JsonProperty("social_id")] public string? social_id { get; set; }
    [JsonProperty("player_name")] public string? player_name { get; set; }
    [JsonProperty("unlocked_at")] public long unlocked_at { get; set; }
#pragma warning restore IDE1006
}

/// <summary>The honor wall: a JSON array of honors at the top level.</summary>
public sealed class HonorWallResponse : List<Honor>;

/// <summary>The answer of a grant; its body is not read.</summary>
public sealed class HonorWallGrantResponse;
