using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

public class LayerTests : PhysicsTestBase
{
    [Fact]
    public void The_table_names_the_games_layers_and_builds_masks()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        foreach (var name in new[] { "HeldColor", "CombinedColor", "OtherColors", "DisabledBrick", "Filled", "HideOnFall", "Outline",
                     "ColorPathHeld", "ColorPathCombined", "Crate", "Wall", "Settler", "JumpTrigger", "Barrier", "OnTop" })
        {
            int layer = Layers.NameToLayer(name);
            Assert.InRange(layer, 1, 31);
            Assert.Equal(name, Layers.LayerToName(layer));
        }
        Assert.Equal(-1, Layers.NameToLayer("heldcolor")); // names are exact
        Assert.Equal("", Layers.LayerToName(40));
        int mask = Layers.GetMask("Wall", "Crate", "Nope");
        Assert.Equal((1 << Layers.NameToLayer("Wall")) | (1 << Layers.NameToLayer("Crate")), mask);
        Assert.True(LogSink.Has(LogLevel.Warning, "Nope"));
        Assert.True(Layers.MaskContains(mask, Layers.NameToLayer("Wall") + 32)); // layer sets count modulo 32
        Assert.True(Layers.SetName(30, "Cell"));
        LoggedErrors.Expect("Layer name 'Cell' is already layer 30");
        Assert.False(Layers.SetName(29, "Cell"));
        Assert.Equal(30, Layers.NameToLayer("Cell"));
    }

    [Fact]
    public void The_matrix_is_symmetric_survives_a_settings_file_and_a_new_host_puts_back_the_default()
    {
        Layers.SetCollision("HeldColor", "OtherColors", false);
        Layers.SetCollision(5, 5, false);
        int held = Layers.NameToLayer("HeldColor"), other = Layers.NameToLayer("OtherColors");
        Assert.False(Layers.Collide(other, held));
        Assert.False(Layers.Collide(5, 5));
        Assert.True(Layers.Collide(held, held));

        var json = Newtonsoft.Json.JsonConvert.SerializeObject(Layers.Capture(), Json.Settings);
        Layers.ResetToDefault();
        Assert.True(Layers.Collide(held, other));
        var back = Newtonsoft.Json.JsonConvert.DeserializeObject<LayerSettings>(json, Json.Settings)!;
        back.Apart.Add(["Wall", "NoSuchLayer"]); // logged and skipped
        LoggedErrors.Expect("Unknown layer in pair ('Wall', 'NoSuchLayer')");
        Layers.Apply(back);
        Assert.False(Layers.Collide(held, other));
        Assert.False(Layers.Collide(5, 5));
        Assert.True(Layers.Collide(held, held));
        Assert.True(LogSink.Has(LogLevel.Error, "NoSuchLayer"));

        GameHost.CreateHeadless();
        Assert.True(Layers.Collide(held, other));
    }
}
