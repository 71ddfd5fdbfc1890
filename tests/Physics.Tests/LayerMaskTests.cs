/*
 * Pins the fixed table of layer names and numbers, and the masks built from it, without starting
 * an engine.
 */
namespace Throttlevale.Physics.Tests;

public sealed class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("IgnoreRaycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("MiddleCulling", 8)]
    [InlineData("Car", 9)]
    [InlineData("RiderHands", 10)]
    [InlineData("road", 11)]
    [InlineData("Rider", 15)]
    [InlineData("car", -1)]
    [InlineData("", -1)]
    public void Layer_names_map_to_their_numbers(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Two spellings map to layer 2 but only the one with a space comes back, so the other is
        // skipped, as are 0 and the -1 for unknown names.
        if (layer > 0 && name != "IgnoreRaycast") Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void A_mask_has_a_bit_per_known_name()
    {
        // The unknown name adds no bit and raises no error: 512 + 1024 = 1536.
        Assert.Equal(1 << 9 | 1 << 10, LayerMask.GetMask("Car", "RiderHands", "NoSuchLayer"));
        LayerMask mask = LayerMask.GetMask("MiddleCulling");
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(9));
        Assert.False(((LayerMask)LayerMask.DefaultRaycastLayers).Contains(LayerMask.IgnoreRaycast));
    }
}
