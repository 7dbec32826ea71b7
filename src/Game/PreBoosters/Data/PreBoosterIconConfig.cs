using System.Globalization;
using Newtonsoft.Json;
using Skelvane.Engine;

namespace Skelvane.Game.PreBoosters;

/// <summary>One icon of the pre-booster interface; the sprite is named in the asset and painted on load.</summary>
public sealed class PbIconData
{
    public PbIconType Type { get; set; }

    [JsonConverter(typeof(PreBoosterIconConverter))]
    public Sprite? Icon { get; set; }
}

/// <summary>The icon table ("IconConfig"), copied into <see cref="PreBoosterManager.IconDictionary"/>.</summary>
public sealed class PreBoosterIconConfig
{
    public const string ResourcePath = "IconConfig";

    public List<PbIconData> iconList = [];

    private static PreBoosterIconConfig? _shipped;

    static PreBoosterIconConfig()
    {
        GameHost.Resetting += () => _shipped = null;
    }

    /// <summary>The shipped table, read once for the whole run (empty, logged, when it is missing or broken).</summary>
    public static PreBoosterIconConfig Shipped
    {
        get
        {
            if (_shipped != null) return _shipped;
            var loaded = Resources.Load<PreBoosterIconConfig>(ResourcePath);
            loaded?.iconList?.RemoveAll(i => i == null);
            if (loaded?.iconList == null) loaded = new PreBoosterIconConfig();
            _shipped = loaded;
            return loaded;
        }
    }
}

/// <summary>Reads an icon's name into its painted sprite and writes it back as the name.</summary>
internal sealed class PreBoosterIconConverter : JsonConverter<Sprite>
{
    public override Sprite? ReadJson(JsonReader reader, Type objectType, Sprite? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var name = Convert.ToString(reader.Value, CultureInfo.InvariantCulture) ?? "";
        return PreBoosterIcons.Get(name);
    }

    public override void WriteJson(JsonWriter writer, Sprite? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.Name);
    }
}
