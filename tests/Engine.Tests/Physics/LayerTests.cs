/*
 * Checks the global layer table: names, masks built from names, the matrix of which layers
 * collide, and its trip through JSON. The table is static, and creating a host resets it, so the
 * host that the base class makes for each test gives a known start. Names have to be set before
 * calls that look them up.
 */
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

public class LayerTests : PhysicsTestBase
{
    [Fact]
    public void The_table_starts_with_default_alone_and_names_layers_for_masks()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        for (int i = 1; i < Layers.Count; i++) Assert.Equal("", Layers.LayerToName(i));
        Assert.True(Layers.SetName(1, "Mover"));
        Assert.True(Layers.SetName(2, "Wall"));
        Assert.True(Layers.SetName(3, "Crowd"));
        Assert.Equal(-1, Layers.NameToLayer("mover")); // names are exact
        Assert.Equal("", Layers.LayerToName(40));
        int mask = Layers.GetMask("Wall", "Crowd", "Nope");
        // Bits 2 and 3 give 4 + 8 = 12. The unknown name adds no bit and leaves a warning instead
        // of failing.
        Assert.Equal((1 << 2) | (1 << 3), mask);
        Assert.True(LogSink.Has(LogLevel.Warning, "Nope"));
        // Layer 34 wraps to 34 - 32 = 2, whose bit is in the mask.
        Assert.True(Layers.MaskContains(mask, 2 + 32)); // layer sets count modulo 32
        Assert.True(Layers.SetName(30, "Cell"));
        // A name belongs to one layer only: the second claim returns false, logs this error and
        // leaves the name on layer 30. The expected error is announced before the call that logs
        // it.
        LoggedErrors.Expect("Layer name 'Cell' is already layer 30");
        Assert.False(Layers.SetName(29, "Cell"));
        Assert.Equal(30, Layers.NameToLayer("Cell"));
    }

    [Fact]
    public void The_matrix_is_symmetric_survives_a_settings_file_and_a_new_host_puts_back_the_default()
    {
        Layers.SetName(1, "Held");
        Layers.SetName(3, "Resting");
        Layers.SetName(5, "Ghost");
        Layers.SetCollision("Held", "Resting", false);
        Layers.SetCollision(5, 5, false);
        int held = Layers.NameToLayer("Held"), other = Layers.NameToLayer("Resting");
        // The pair was set as (held, other) and is read the other way round.
        Assert.False(Layers.Collide(other, held));
        Assert.False(Layers.Collide(5, 5));
        Assert.True(Layers.Collide(held, held));

        var json = Newtonsoft.Json.JsonConvert.SerializeObject(Layers.Capture(), Json.Settings);
        Layers.ResetToDefault();
        // Proves that the reset really cleared the pair, so the later False can only come from
        // Apply.
        Assert.True(Layers.Collide(held, other));
        var back = Newtonsoft.Json.JsonConvert.DeserializeObject<LayerSettings>(json, Json.Settings)!;
        back.Apart.Add(["Held", "NoSuchLayer"]); // logged and skipped
        LoggedErrors.Expect("Unknown layer in pair ('Held', 'NoSuchLayer')");
        // The bad pair must not stop the rest: the valid pairs from the file still take effect.
        Layers.Apply(back);
        Assert.False(Layers.Collide(held, other));
        Assert.False(Layers.Collide(5, 5));
        Assert.True(Layers.Collide(held, held));
        Assert.True(LogSink.Has(LogLevel.Error, "NoSuchLayer"));

        GameHost.CreateHeadless();
        Assert.True(Layers.Collide(held, other));
        Assert.Equal(-1, Layers.NameToLayer("Held"));
    }
}
