using System.Text;

namespace Skelvane.Engine;

/// <summary>A stretch of text with one style: a range of <see cref="RichText.Plain"/>, its colour (if the markup gave one) and weight.</summary>
public readonly record struct TextRun(int Start, int Length, bool HasColor, Color Color, bool Bold);

/// <summary>
/// Text with the markup the game uses, parsed into runs: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;,
/// &lt;color=name&gt;, &lt;/color&gt;, &lt;b&gt;, &lt;/b&gt; and line breaks ("\n" or &lt;br&gt;). Colour tags nest.
/// Anything that is not a known tag stays as literal text; a closing tag with nothing open is dropped.
/// </summary>
public sealed class RichText
{
    public static readonly RichText Empty = new("", []);

    private RichText(string plain, TextRun[] runs)
    {
        Plain = plain;
        Runs = runs;
    }

    /// <summary>The text without markup ('\n' for line breaks).</summary>
    public string Plain { get; private set; }
    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>True when the text has nothing to parse: it is its own plain text, in one run.</summary>
    public static bool IsPlain(string text) => text.AsSpan().IndexOfAny('<', '\r') < 0;

    /// <summary>
    /// A one-run instance an owner refills with <see cref="Refill"/> whenever its markup-free text changes, so a
    /// label that changes text every second (a countdown) makes no garbage. Whoever holds it sees it change.
    /// </summary>
    internal static RichText Reusable() => new("", new TextRun[1]);

    internal void Refill(string plainText)
    {
        Plain = plainText;
        ((TextRun[])Runs)[0] = new TextRun(0, plainText.Length, false, Color.White, false);
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Hex("#FF0000"), ["green"] = Color.Hex("#008000"), ["blue"] = Color.Hex("#0000FF"),
        ["yellow"] = Color.Hex("#FFFF00"), ["white"] = Color.Hex("#FFFFFF"), ["black"] = Color.Hex("#000000"),
        ["orange"] = Color.Hex("#FFA500"), ["purple"] = Color.Hex("#800080"), ["cyan"] = Color.Hex("#00FFFF"),
        ["aqua"] = Color.Hex("#00FFFF"), ["magenta"] = Color.Hex("#FF00FF"), ["grey"] = Color.Hex("#808080"),
        ["gray"] = Color.Hex("#808080"), ["lime"] = Color.Hex("#00FF00"), ["brown"] = Color.Hex("#A52A2A"),
        ["navy"] = Color.Hex("#000080"), ["teal"] = Color.Hex("#008080"), ["silver"] = Color.Hex("#C0C0C0"),
        ["maroon"] = Color.Hex("#800000"), ["olive"] = Color.Hex("#808000"), ["pink"] = Color.Hex("#FFC0CB"),
    };

    public static bool TryParseColor(string value, out Color c)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHex(value, out c);
        return Named.TryGetValue(value, out c);
    }

    public static RichText Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Empty;
        if (IsPlain(text)) return new RichText(text, [new TextRun(0, text.Length, false, Color.White, false)]);
        var plain = new StringBuilder(text.Length);
        var runs = new List<TextRun>();
        var colors = new List<Color>();
        int bold = 0;
        int runStart = 0;

        void Cut()
        {
            if (plain.Length > runStart)
            {
                bool has = colors.Count > 0;
                var run = new TextRun(runStart, plain.Length - runStart, has, has ? colors[^1] : Color.White, bold > 0);
                // a tag that changed nothing does not split the run
                if (runs.Count > 0 && runs[^1] is var last && last.Start + last.Length == runStart && last.HasColor == run.HasColor && last.Color == run.Color && last.Bold == run.Bold)
                    runs[^1] = last with { Length = last.Length + run.Length };
                else runs.Add(run);
            }
            runStart = plain.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\r')
            {
                i++;
                continue;
            }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].ToString(), out var c))
                    {
                        Cut();
                        colors.Add(c);
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Cut();
                        if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
                    {
                        Cut();
                        bold++;
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
                    {
                        Cut();
                        if (bold > 0) bold--;
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
                    {
                        plain.Append('\n');
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(ch);
            i++;
        }
        Cut();
        return new RichText(plain.ToString(), runs.ToArray());
    }
}
