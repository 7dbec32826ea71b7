using System.Numerics;
using Newtonsoft.Json;
using Skelvane.Engine;

namespace Skelvane.Game.Progression;

/// <summary>The asset "SeasonPassIconConfig": the sprite of each reward icon type, named in JSON by icon name.</summary>
public sealed class SeasonPassIconConfig
{
    public List<SeasonPassIcon> Icons = [];
}

public sealed class SeasonPassIcon
{
    public SpIconType spIconType;

    [JsonConverter(typeof(IconNameConverter))]
    public Sprite? Icon;
}

/// <summary>The icon of a reward.</summary>
public static class SeasonPassMapper
{
    /// <summary>Coin: below 350 Coin, 350 to 699 Coin2, from 700 Coin3; the other kinds their own icon.</summary>
    public static SpIconType ToIconType(SeasonPassItemConfig item)
    {
        if (item == null) return SpIconType.None;
        return item.ItemType switch
        {
            ItemType.Coin => item.Amount < 350 ? SpIconType.Coin : item.Amount < 700 ? SpIconType.Coin2 : SpIconType.Coin3,
            ItemType.Life => SpIconType.Life,
            ItemType.Propeller => SpIconType.Propeller,
            ItemType.TimeFreeze => SpIconType.TimeFreeze,
            ItemType.Magnet => SpIconType.Magnet,
            ItemType.ExtraTime => SpIconType.ExtraTime,
            ItemType.Shrink => SpIconType.Shrink,
            ItemType.ClearLine => SpIconType.ClearLine,
            _ => SpIconType.None,
        };
    }

    /// <summary>
    /// Summed rewards: Coin up to 350 Coin, 351 to 699 Coin2, from 700 Coin3; Life and the in-level boosters their own
    /// icon; the pre-boosters and anything else none.
    /// </summary>
    public static SpIconType ToIconType(ItemType type, int amount) => type switch
    {
        ItemType.Coin => amount <= 350 ? SpIconType.Coin : amount < 700 ? SpIconType.Coin2 : SpIconType.Coin3,
        ItemType.Life => SpIconType.Life,
        ItemType.Propeller => SpIconType.Propeller,
        ItemType.TimeFreeze => SpIconType.TimeFreeze,
        ItemType.Magnet => SpIconType.Magnet,
        _ => SpIconType.None,
    };
}

/// <summary>
/// The season pass's own icons (chests, coin piles), painted in the game's icon look; any other name is one of the
/// game's shared icons.
/// </summary>
public static class SeasonPassIcons
{
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color GoldDark = Color.Hex("#C97A12");

    private static readonly Dictionary<string, Action<SpritePainter>> Painters = new(StringComparer.Ordinal)
    {
        ["sp_chest_brown"] = p => Chest(p, Color.Hex("#B5743A"), Color.Hex("#5E3512")),
        ["sp_chest_blue"] = p => Chest(p, Color.Hex("#4C8DFF"), Color.Hex("#1C4FA8")),
        ["sp_chest_green"] = p => Chest(p, Color.Hex("#5AD35A"), Color.Hex("#1F7A2C")),
        ["sp_chest_gold"] = p => Chest(p, Gold, GoldDark),
        ["sp_token"] = p => Key(p, Gold, GoldDark),
        ["sp_key_old"] = p => Key(p, Color.Hex("#D4DCE8"), Color.Hex("#5E6B80")),
        ["sp_coin2"] = p =>
        {
            Coin(p, new Vector2(-0.22f, 0.12f), 0.58f);
            Coin(p, new Vector2(0.22f, -0.14f), 0.58f);
        },
        ["sp_coin3"] = p =>
        {
            Coin(p, new Vector2(-0.32f, -0.2f), 0.5f);
            Coin(p, new Vector2(0.32f, -0.2f), 0.5f);
            Coin(p, new Vector2(0f, 0.26f), 0.5f);
        },
    };

    /// <summary>The names painted here.</summary>
    public static IReadOnlyCollection<string> Names => Painters.Keys;

    /// <summary>The icon of this name, painted once and shared.</summary>
    public static Sprite Get(string name) =>
        Painters.TryGetValue(name, out var paint) ? Sprites.Painted(name, paint) : Foundation.GameIcons.Icon(name);

    private static void Coin(SpritePainter p, Vector2 at, float radius)
    {
        p.Icon(q => Sdf.Circle(q, at, radius), Gold, GoldDark);
        p.Fill(q => Sdf.Annulus(Sdf.Circle(q, at, radius * 0.72f), 0.05f), GoldDark.WithAlpha(0.55f));
        p.Fill(q => Sdf.Star(q, at + new Vector2(0, 0.02f), radius * 0.45f, 0.5f, 5) - 0.02f, Color.Hex("#FFE58A"));
    }

    // a key lying on its side: a ring with a hole, the shaft and two teeth
    private static void Key(SpritePainter p, Color metal, Color dark)
    {
        p.Icon(q => Sdf.Union(
            Sdf.Subtract(Sdf.Circle(q, new Vector2(-0.42f, 0.04f), 0.36f), Sdf.Circle(q, new Vector2(-0.42f, 0.04f), 0.14f)),
            Sdf.Union(Sdf.RoundBox(q, new Vector2(0.24f, 0.04f), new Vector2(0.52f, 0.1f), 0.04f),
                Sdf.Union(Sdf.RoundBox(q, new Vector2(0.6f, -0.16f), new Vector2(0.07f, 0.14f), 0.03f),
                    Sdf.RoundBox(q, new Vector2(0.38f, -0.13f), new Vector2(0.06f, 0.1f), 0.03f)))), metal, dark);
        p.Fill(q => Sdf.Annulus(Sdf.Circle(q, new Vector2(-0.42f, 0.04f), 0.25f), 0.035f), dark.WithAlpha(0.45f));
    }

    private static void Chest(SpritePainter p, Color wood, Color dark)
    {
        // body and lid, a metal band over both, and a lock plate
        p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, -0.28f), new Vector2(0.74f, 0.4f), 0.1f),
            Sdf.RoundBox(q, new Vector2(0, 0.26f), new Vector2(0.74f, 0.22f), 0.2f)), wood, dark);
        p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.06f), new Vector2(0.74f, 0.05f), 0.02f), dark);
        p.Fill(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(-0.5f, -0.06f), new Vector2(0.08f, 0.66f), 0.03f),
            Sdf.RoundBox(q, new Vector2(0.5f, -0.06f), new Vector2(0.08f, 0.66f), 0.03f)), Color.Hex("#E6EEF5").WithAlpha(0.9f));
        // a gold plate, or a dark one on the gold chest
        p.Fill(q => Sdf.RoundBox(q, new Vector2(0, -0.02f), new Vector2(0.15f, 0.19f), 0.05f), wood == Gold ? Color.Hex("#8A4B0F") : Gold);
        p.Fill(q => Sdf.Union(Sdf.Circle(q, new Vector2(0, 0.02f), 0.05f), Sdf.Segment(q, new Vector2(0, 0.0f), new Vector2(0, -0.1f), 0.025f)), wood == Gold ? Gold : Color.Hex("#5E3512"));
    }
}

/// <summary>A sprite written in JSON as its icon name.</summary>
internal sealed class IconNameConverter : JsonConverter<Sprite>
{
    public override Sprite? ReadJson(JsonReader reader, Type objectType, Sprite? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var name = Convert.ToString(reader.Value, System.Globalization.CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(name) ? null : SeasonPassIcons.Get(name);
    }

    public override void WriteJson(JsonWriter writer, Sprite? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.Name);
    }
}
