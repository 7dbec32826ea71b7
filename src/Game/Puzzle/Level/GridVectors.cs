/*
 * Defines the board's integer cell type and the JSON converters for it and for Vector3. Both
 * converters read through VectorJson.ReadObject, which matches keys to slots, skips unknown ones
 * and checks each number; the converter then turns the slots into its vector. Writing emits just
 * the lower-case component keys, which the reader matches exactly.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Skelvane.Game.Puzzle;

/// <summary>A cell of the board: x is the column, y the row. Written as {"x":..,"y":..}.</summary>
[JsonConverter(typeof(Vector2IntJsonConverter))]
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);

    public override string ToString() => $"({X}, {Y})";
}

/// <summary>
/// Vector objects in level files carry "x", "y" (and "z"); files from the editor also carry derived values
/// such as "magnitude" or "normalized", which are skipped. Exact key first, then any case.
/// </summary>
internal static class VectorJson
{
    /// <summary>
    /// Fills values[i] from the key names[i], so both spans must be in the same order and values at
    /// least as long as names. A name that never appears raises no error and leaves its slot as the
    /// caller passed it. On return the reader stands on the object's closing brace.
    /// </summary>
    public static void ReadObject(JsonReader reader, Span<double> values, ReadOnlySpan<string> names, bool integral, string what)
    {
        // Anything but an object is refused, a JSON null included.
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"Expected an object for a {what} at '{reader.Path}', found {reader.TokenType}.");
        // exact[i] turns true once a key in the exact case has supplied slot i; from then on other
        // spellings cannot overwrite it.
        Span<bool> exact = stackalloc bool[names.Length];
        while (reader.Read())
        {
            if (reader.TokenType == JsonToken.EndObject) return;
            if (reader.TokenType != JsonToken.PropertyName)
                throw new JsonSerializationException($"Unexpected {reader.TokenType} in a {what} at '{reader.Path}'.");
            var key = (string)reader.Value!;
            int index = -1;
            bool isExact = false;
            for (int i = 0; i < names.Length; i++)
            {
                // An exact match ends the search; a match in another case is only remembered, as
                // an exact one may still follow among the names.
                if (string.Equals(key, names[i], StringComparison.Ordinal)) { index = i; isExact = true; break; }
                if (index < 0 && string.Equals(key, names[i], StringComparison.OrdinalIgnoreCase)) index = i;
            }
            if (!reader.Read()) break;
            // The exact key wins in either order: {"x":1,"X":5} skips the 5, and {"X":5,"x":1}
            // stores 5 and then replaces it with 1. Between two exact duplicates the later one
            // wins.
            if (index < 0 || (!isExact && exact[index]))
            {
                // Skip passes over a whole nested value. Without it, the "x" inside a "normalized"
                // object would be taken for this vector's, and that object's closing brace would
                // end the read early.
                reader.Skip();
                continue;
            }
            values[index] = ReadNumber(reader, integral, what);
            if (isExact) exact[index] = true;
        }
        throw new JsonSerializationException($"Unexpected end of text in a {what}.");
    }

    private static double ReadNumber(JsonReader reader, bool integral, string what)
    {
        // Only number tokens pass; a quoted "3" or a null throws.
        double v = reader.TokenType switch
        {
            JsonToken.Integer => Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture),
            JsonToken.Float => Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture),
            _ => throw new JsonSerializationException($"Expected a number in a {what} at '{reader.Path}', found {reader.TokenType}."),
        };
        // The test is on the value, not the notation: 2.0 is accepted as 2, while 2.5 throws. The
        // range check guarantees that the later cast to int fits.
        if (integral && (v != Math.Floor(v) || v < int.MinValue || v > int.MaxValue))
            throw new JsonSerializationException($"Expected a whole number in a {what} at '{reader.Path}', found {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return v;
    }
}

public sealed class Vector2IntJsonConverter : JsonConverter<Vector2Int>
{
    /// <summary>
    /// The order here decides the slots: v[0] is x and v[1] is y.
    /// </summary>
    private static readonly string[] Names = ["x", "y"];

    public override Vector2Int ReadJson(JsonReader reader, Type objectType, Vector2Int existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        Span<double> v = stackalloc double[2];
        VectorJson.ReadObject(reader, v, Names, integral: true, "grid position");
        // With integral set, ReadObject has already refused fractions and values outside the int
        // range, so these casts lose nothing.
        return new Vector2Int((int)v[0], (int)v[1]);
    }

    public override void WriteJson(JsonWriter writer, Vector2Int value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        writer.WriteValue(value.X);
        writer.WritePropertyName("y");
        writer.WriteValue(value.Y);
        writer.WriteEndObject();
    }
}

/// <summary>System.Numerics vectors as {"x":..,"y":..,"z":..} (the serializer would otherwise write "X").</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    /// <summary>
    /// Vector3 is a library type and cannot carry a converter attribute as Vector2Int does, so this
    /// converter has to be given to the serializer or named on a member.
    /// </summary>
    private static readonly string[] Names = ["x", "y", "z"];

    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        Span<double> v = stackalloc double[3];
        VectorJson.ReadObject(reader, v, Names, integral: false, "3-vector");
        // Fractions are allowed here; the values are read as doubles and rounded to float
        // precision only at this step.
        return new Vector3((float)v[0], (float)v[1], (float)v[2]);
    }

    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        writer.WriteValue(value.X);
        writer.WritePropertyName("y");
        writer.WriteValue(value.Y);
        writer.WritePropertyName("z");
        writer.WriteValue(value.Z);
        writer.WriteEndObject();
    }
}
