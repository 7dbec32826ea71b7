using Newtonsoft.Json;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>The social client's records on the device, as JSON under "SocialDataStore" followed by the entry's key.</summary>
public abstract class SocialDataStore : GenericResponseOps
{
    public const string MainKey = "SocialDataStore";

    /// <summary>Writes the record's JSON (the JSON null for nothing); the preference store is not flushed here.</summary>
    public void Save<T>(string key, T? data) => Prefs.SetString(MainKey + key, Json.Serialize(data));

    /// <summary>The stored record, or nothing when none is stored or its text does not parse (logged).</summary>
    public T? Load<T>(string key)
    {
        var text = Prefs.GetString(MainKey + key, "");
        if (string.IsNullOrEmpty(text)) return default;
        try
        {
            return JsonConvert.DeserializeObject<T>(text, Json.Settings);
        }
        catch (JsonException ex)
        {
            TaggedLog.Error("TournamentDataStoreInternalJson", ex.Message);
        }
        catch (Exception ex)
        {
            TaggedLog.Error("TournamentDataStoreInternal", ex.Message);
        }
        return default;
    }
}
