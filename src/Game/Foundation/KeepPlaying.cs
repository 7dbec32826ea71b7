using Newtonsoft.Json;

namespace Skelvane.Game.Foundation;

/// <summary>The remote "keep_playing_price" value: coin prices by the number of continues already bought.</summary>
public sealed class KeepPlaying
{
    [JsonProperty("KeepPlayingPrice")]
    public List<int>? KeepPlayingPrice { get; set; }
}
