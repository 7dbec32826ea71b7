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
        TryParse<T>(text, out var value);
        return value;
    }

    /// <summary>
    /// Parses a stored text; a failure is logged under "TournamentDataStoreInternalJson" (the parser's own) or
    /// "TournamentDataStoreInternal" (any other) and gives false and nothing.
    /// </summary>
    internal static bool TryParse<T>(string text, out T? value)
    {
        value = default;
        try
        {
            value = JsonConvert.DeserializeObject<T>(text, Json.Settings);
            return true;
        }
        catch (JsonException ex)
        {
            TaggedLog.Error("TournamentDataStoreInternalJson", ex.Message);
        }
        catch (Exception ex)
        {
            TaggedLog.Error("TournamentDataStoreInternal", ex.Message);
        }
        return false;
    }
}
