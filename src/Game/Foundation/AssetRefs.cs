using Newtonsoft.Json;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// A material named in a configuration asset ("Brick_Red"), resolved through <see cref="Materials"/> when asked.
/// Written to JSON as its bare name.
/// </summary>
[JsonConverter(typeof(MaterialRefConverter))]
public sealed class MaterialRef(string name)
{
    private bool _warned;

    public string Name { get; } = name ?? "";

    public bool IsEmpty => Name.Length == 0;

    /// <summary>The registered material, or null (a missing name is logged once).</summary>
    public Material? Get()
    {
        if (IsEmpty) return null;
        var m = Materials.Get(Name);
        if (m == null && !_warned)
        {
            _warned = true;
            Log.Warning($"[CONFIG] Material '{Name}' is not registered.");
        }
        return m;
    }

    public static implicit operator MaterialRef(string name) => new(name);

    public override string ToString() => Name;
}

/// <summary>
/// An object template named in a configuration asset ("Board/Cell"), resolved through <see cref="Templates"/> when asked.
/// Written to JSON as its bare name.
/// </summary>
[JsonConverter(typeof(TemplateRefConverter))]
public sealed class TemplateRef(string name)
{
    private bool _warned;

    public string Name { get; } = name ?? "";

    public bool IsEmpty => Name.Length == 0;

    /// <summary>The registered template, or null (a missing name is logged once).</summary>
    public Template? Get()
    {
        if (IsEmpty) return null;
        var t = Templates.Get(Name);
        if (t == null && !_warned)
        {
            _warned = true;
            Log.Warning($"[CONFIG] Template '{Name}' is not registered.");
        }
        return t;
    }

    public static implicit operator TemplateRef(string name) => new(name);

    public override string ToString() => Name;
}

internal sealed class MaterialRefConverter : JsonConverter<MaterialRef>
{
    public override MaterialRef? ReadJson(JsonReader reader, Type objectType, MaterialRef? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType == JsonToken.Null ? null : new MaterialRef(Convert.ToString(reader.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");

    public override void WriteJson(JsonWriter writer, MaterialRef? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.Name);
    }
}

internal sealed class TemplateRefConverter : JsonConverter<TemplateRef>
{
    public override TemplateRef? ReadJson(JsonReader reader, Type objectType, TemplateRef? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType == JsonToken.Null ? null : new TemplateRef(Convert.ToString(reader.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");

    public override void WriteJson(JsonWriter writer, TemplateRef? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.Name);
    }
}

/// <summary>Lookups over lists of named references by colour index.</summary>
public static class AssetRefExtensions
{
    /// <summary>The material at <paramref name="index"/> modulo the list's length (negative indexes wrap), or null.</summary>
    public static Material? GetWrapped(this List<MaterialRef>? list, int index)
    {
        if (list == null || list.Count == 0) return null;
        int i = index % list.Count;
        if (i < 0) i += list.Count;
        return list[i]?.Get();
    }

    /// <summary>The material at <paramref name="index"/>, or null when the index is outside the list.</summary>
    public static Material? GetAt(this List<MaterialRef>? list, int index) =>
        list != null && index >= 0 && index < list.Count ? list[index]?.Get() : null;

    public static Template? GetAt(this List<TemplateRef>? list, int index) =>
        list != null && index >= 0 && index < list.Count ? list[index]?.Get() : null;
}
