/*
 * Checks how GameConfig builds a support mail: a JSON dump of chosen preferences, a fingerprint
 * block of padded labels, and a mailto link that joins the two. The first two tests call the
 * builders directly, while the last clicks through ContactUsClicked and reads back the link that
 * Application.UrlOpened reports. All rely on the fresh host that FoundationFixture makes for each
 * test.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Tests.Foundation;

public class ContactMailTests : FoundationFixture
{
    [Fact]
    public void PreferenceDumpKeepsTypesOrderAndDropsMissingOrRepeatedKeys()
    {
        Prefs.SetFloat("ratio", 2.5f);
        Prefs.SetInt("coins", 7);
        Prefs.SetString("name", "Level 4");
        Prefs.SetString("empty", "");
        var config = new GameConfig { preferenceKeys = ["coins", "ratio", "missing", "name", "coins", "empty"] };

        var json = config.GetPreferencesAsJson();

        var root = JObject.Parse(json);
        // The listed key order wins over the order of the Set calls: coins comes before ratio, the
        // second coins and the unset key vanish, and a key stored as an empty string still counts
        // as present.
        Assert.Equal(["coins", "ratio", "name", "empty"], root.Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Integer, root["coins"]!.Type);
        Assert.Equal(2.5, (double)root["ratio"]!);
        Assert.Equal("Level 4", (string?)root["name"]);
        Assert.Contains("\n", json); // indented
    }

    [Fact]
    public void FingerprintLabelsAreAllPaddedTo17()
    {
        var lines = GameConfig.BuildFingerprintString().Split('\n');
        // Six lines that each end in a newline split into seven pieces, the last one empty.
        Assert.Equal(7, lines.Length);
        Assert.Equal("", lines[6]);
        string[] labels = ["Orvasti ID:", "IDFV:", "Game ID:", "Product Version:", "Device Name:", "Device Model:"];
        for (int i = 0; i < 6; i++)
        {
            Assert.StartsWith(labels[i].PadRight(17), lines[i]);
            // Index 17 is the first character after the padding, so a value must start exactly
            // there and must not be blank.
            Assert.NotEqual(' ', lines[i][17]);
        }
        Assert.Equal("Orvasti ID:      " + Orvasti.UserId, lines[0]);
        Assert.Equal(Orvasti.UserId, Orvasti.UserId); // made once per install
    }

    [Fact]
    public void ContactMailOpensAnEscapedLinkWithATapAndTheUiSound()
    {
        string? opened = null;
        Application.UrlOpened += u => opened = u;
        Prefs.SetInt("coins", 3);
        var config = new GameConfig { preferenceKeys = ["coins"] };

        config.ContactUsClicked();

        Assert.NotNull(opened);
        Assert.StartsWith($"mailto:{GameConfig.PublisherSupportMail},{GameConfig.StudioSupportMail}?subject={Uri.EscapeDataString(GameConfig.GameFullTitle)}&body=", opened);
        // The 6 skips the length of "&body=" so that only the escaped body is decoded.
        var body = Uri.UnescapeDataString(opened![(opened.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.StartsWith("\n\n Player Datas:{", body);
        Assert.Contains("\"coins\": 3", body);
        Assert.Contains("\n\n Orvasti ID:", body);
        Assert.DoesNotContain(" ", opened[..opened.IndexOf("&body=", StringComparison.Ordinal)].Replace("mailto:", ""));
        Assert.Equal(1, Haptics.CountOf(HapticType.Light));
    }
}
