using Newtonsoft.Json;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// Something named in a configuration asset, resolved when asked: the first time the name resolves to nothing it
/// is logged, once. Written to JSON as its bare name (<see cref="NamedRefConverter{T}"/>).
/// </summary>
public abstract class NamedRef<TAsset>(string name, string kind) where TAsset : class
{
    private bool _warned;

    public string Name { get; } = name ?? "";

    public bool IsEmpty => Name.Length == 0;

    /// <summary>What the name stands for, or null (an unknown name is logged once).</summary>
    public TAsset? Get()
    {
        if (IsEmpty) return null;
        var asset = Resolve(Name);
        if (asset == null && !_warned)
        {
            _warned = true;
            Log.Warning($"[CONFIG] {kind} '{Name}' is not registered.");
        }
        return asset;
    }

    protected abstract TAsset? Resolve(string name);

    public override string ToString() => Name;
}

/// <summary>A reference type made from its bare name, as <see cref="NamedRefConverter{T}"/> reads it.</summary>
public interface INamedRef<TSelf> where TSelf : class
{
    string Name { get; }

    static abstract TSelf FromName(string name);
}

/// <summary>Reads and writes a named reference as its bare name.</summary>
public sealed class NamedRefConverter<T> : JsonConverter<T> where T : class, INamedRef<T>
{
    public override T? ReadJson(JsonReader reader, Type objectType, T? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType == JsonToken.Null ? null : T.FromName(Convert.ToString(reader.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");

    public override void WriteJson(JsonWriter writer, T? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.Name);
    }
}

/// <summary>A material named in a configuration asset ("Brick_Red"), resolved through <see cref="Materials"/> when asked.</summary>
[JsonConverter(typeof(NamedRefConverter<MaterialRef>))]
public sealed class MaterialRef(string name) : NamedRef<Material>(name, "Material"), INamedRef<MaterialRef>
{
    protected override Material? Resolve(string name) => Materials.Get(name);

    public static MaterialRef FromName(string name) => new(name);

    public static implicit operator MaterialRef(string name) => new(name);
}

/// <summary>An object template named in a configuration asset ("Board/Cell"), resolved through <see cref="Templates"/> when asked.</summary>
[JsonConverter(typeof(NamedRefConverter<TemplateRef>))]
public sealed class TemplateRef(string name) : NamedRef<Template>(name, "Template"), INamedRef<TemplateRef>
{
    protected override Template? Resolve(string name) => Templates.Get(name);

    public static TemplateRef FromName(string name) => new(name);

    public static implicit operator TemplateRef(string name) => new(name);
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
