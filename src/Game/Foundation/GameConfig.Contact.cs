using Newtonsoft.Json;
using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation;

public sealed partial class GameConfig
{
    public const int FingerprintLabelWidth = 17;

    /// <summary>The publisher's support mailbox (first recipient of the contact mail); a setting.</summary>
    public static string PublisherSupportMail { get; set; } = "support@orvasti.example";

    /// <summary>The studio's support mailbox (second recipient); a setting.</summary>
    public static string StudioSupportMail { get; set; } = "support@morvgames.example";

    /// <summary>The game's full title, the contact mail's subject; a setting.</summary>
    public static string GameFullTitle { get; set; } = "Skelvane: Colour Settlers";

    /// <summary>The listed preferences that exist, as an indented JSON object (a key listed twice appears once).</summary>
    public string GetPreferencesAsJson()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in preferenceKeys ?? [])
        {
            if (string.IsNullOrEmpty(key) || !Prefs.HasKey(key)) continue;
            map[key] = TryGetPreferenceValue(key);
        }
        return JsonConvert.SerializeObject(map, Json.Indented);
    }

    /// <summary>The preference as the type it is stored as: an int, a float or its text (empty when none).</summary>
    private static object TryGetPreferenceValue(string key)
    {
        // by its stored type, not by asking each type in turn: asking converts "7" text to a number
        if (!Prefs.Store.TryGet(key, out var v)) return "";
        return v.Kind switch
        {
            PrefKind.Int => v.Int,
            PrefKind.Float => v.Float,
            _ => v.String ?? "",
        };
    }

    /// <summary>Six lines, each a label padded to 17 characters and a value.</summary>
    public static string BuildFingerprintString()
    {
        var sb = new System.Text.StringBuilder();
        Line(sb, "Orvasti ID:", Orvasti.UserId);
        Line(sb, "IDFV:", DeviceInfo.UniqueIdentifier);
        Line(sb, "Game ID:", Orvasti.GameId);
        Line(sb, "Product Version:", Application.Version);
        Line(sb, "Device Name:", DeviceInfo.DeviceName);
        Line(sb, "Device Model:", DeviceInfo.DeviceModel);
        return sb.ToString();
    }

    private static void Line(System.Text.StringBuilder sb, string label, string value) =>
        sb.Append(label.PadRight(FingerprintLabelWidth)).Append(value).Append('\n');

    /// <summary>The contact mail link: both mailboxes, the title as subject, the preference dump and the fingerprint as body.</summary>
    public string BuildContactMailLink()
    {
        var body = "\n\n Player Datas:" + GetPreferencesAsJson() + "\n\n " + BuildFingerprintString();
        return "mailto:" + PublisherSupportMail + "," + StudioSupportMail
            + "?subject=" + Uri.EscapeDataString(GameFullTitle)
            + "&body=" + Uri.EscapeDataString(body);
    }

    /// <summary>A control's action: the UI sound, a light tap, then the contact mail.</summary>
    public void ContactUsClicked()
    {
        Sounds.Play(SoundType.UI, 0);
        Haptics.Light();
        Application.OpenUrl(BuildContactMailLink());
    }
}
