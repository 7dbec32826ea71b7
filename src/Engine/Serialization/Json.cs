using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Skelvane.Engine;

/// <summary>
/// The one place that holds the project's JSON settings. Content files, configuration assets, stored records
/// and wire formats are all written for Newtonsoft's default binding: exact member name first, then
/// case-insensitive; constructor parameters bound by name; public fields; enums as integers; unknown
/// members ignored; missing members keep their defaults.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerSettings Settings = CreateSettings();

    /// <summary>Same binding, indented output (editor files, readable dumps).</summary>
    public static readonly JsonSerializerSettings Indented = CreateSettings(Formatting.Indented);

    public static JsonSerializerSettings CreateSettings(Formatting formatting = Formatting.None) => new()
    {
        Formatting = formatting,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
        DateParseHandling = DateParseHandling.None,
        ContractResolver = new DefaultContractResolver(),
    };

    public static string Serialize(object? value, JsonSerializerSettings? settings = null) =>
        JsonConvert.SerializeObject(value, settings ?? Settings);

    /// <summary>Throws on malformed JSON; callers that must survive bad input use <see cref="TryDeserialize{T}"/>.</summary>
    public static T? Deserialize<T>(string text, JsonSerializerSettings? settings = null) =>
        JsonConvert.DeserializeObject<T>(text, settings ?? Settings);

    public static object? Deserialize(string text, Type type, JsonSerializerSettings? settings = null) =>
        JsonConvert.DeserializeObject(text, type, settings ?? Settings);

    /// <summary>Reads a record; gives false and the parser's message when the text is not valid for T.</summary>
    public static bool TryDeserialize<T>(string? text, out T? value, out string? error, JsonSerializerSettings? settings = null)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        try
        {
            value = JsonConvert.DeserializeObject<T>(text, settings ?? Settings);
            if (value == null)
            {
                error = "the text holds no value";
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Structural equality of two JSON texts: same members and values, member order ignored.</summary>
    public static bool StructurallyEqual(string a, string b)
    {
        try
        {
            return JToken.DeepEquals(JToken.Parse(a), JToken.Parse(b));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static bool StructurallyEqual(JToken a, JToken b) => JToken.DeepEquals(a, b);
}
