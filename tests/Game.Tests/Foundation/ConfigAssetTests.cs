/*
 * Checks that the shipped configuration assets load completely, and that names written in a config
 * resolve to registered materials and templates. The first test reads the real assets; the second
 * uses a small JSON text and its own registrations.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Foundation;

public class ConfigAssetTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the host and game setup are applied anew
    /// before each one.
    /// </summary>
    public ConfigAssetTests()
    {
        Log.ConsoleEnabled = false;
        GameHost.CreateHeadless();
        GameSetup.Apply();
    }

    [Fact]
    public void ShippedAssetsLoadWithEveryMember()
    {
        var remote = Resources.Load<RemoteDefaultConfig>(RemoteDefaultConfig.ResourcePath);
        Assert.NotNull(remote);
        Assert.Same(remote, RemoteDefaultConfig.Shared);
        Assert.Equal(5, remote!.lifeMaxAmount);
        Assert.NotEmpty(remote.keepPlayingPrice);

        // the asset names every field, so nothing silently falls back to a code default
        var text = Resources.Load<string>(RemoteDefaultConfig.ResourcePath)!;
        var names = JObject.Parse(text).Properties().Select(p => p.Name).ToHashSet();
        // Takes public instance fields only. The comparison runs one way: a field missing from the
        // asset fails, an extra name in the asset does not.
        var fields = typeof(RemoteDefaultConfig).GetFields().Where(f => !f.IsStatic && !f.IsLiteral).Select(f => f.Name).ToList();
        // Adding or removing a public instance field means updating this count.
        Assert.Equal(61, fields.Count);
        Assert.DoesNotContain(fields, f => !names.Contains(f));

        var game = GameConfig.Load();
        Assert.Equal(10, game.ColorMaterials.Count);
        Assert.Equal("Board/Cell", game.CellTemplate.Name);
        Assert.Equal(0.3f, game.PlayButtonFadeDuration.X, 3);
        Assert.Equal(1f, game.fallCurve.Evaluate(1f), 3);
        Assert.NotNull(Resources.Load<PriceConfig>(PriceConfig.ResourcePath));
    }

    [Fact]
    public void NamedReferencesResolveThroughTheEngine()
    {
        var cfg = Json.Deserialize<GameConfig>("{\"ColorMaterials\":[\"A\",\"B\"],\"CellTemplate\":\"Board/Cell\"}")!;
        var a = Materials.Register("A", Color.Red);
        var b = Materials.Register("B", Color.Blue);
        Assert.Same(a, cfg.ColorMaterials.GetWrapped(0));
        // Indexes wrap around the two entries: 13 mod 2 is 1, and -1 counts back to the last, so
        // both give B.
        Assert.Same(b, cfg.ColorMaterials.GetWrapped(13));
        Assert.Same(b, cfg.ColorMaterials.GetWrapped(-1));
        // Asked before registration, the reference gives null; the same reference must find the
        // template once it is registered.
        Assert.Null(cfg.CellTemplate.Get());
        var t = Templates.Register("Board/Cell", _ => { });
        Assert.Same(t, cfg.CellTemplate.Get());
        Assert.Contains("\"ColorMaterials\":[\"A\",\"B\"]", Json.Serialize(cfg));
    }
}
