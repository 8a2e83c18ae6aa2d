/*
 * Checks that a scene object takes a layer from 0 to 31 as written, and answers any other value by
 * keeping its old layer and logging one warning that names the value and the object.
 */
using Platform.Diagnostics;
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class LayerTests : WorldTest
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(31, 31, 0)]
    [InlineData(32, 5, 1)]
    [InlineData(-1, 5, 1)]
    [InlineData(int.MaxValue, 5, 1)]
    public void A_layer_outside_0_to_31_keeps_the_old_one_with_one_warning(int requested, int expected, int warnings)
    {
        // Starting at 5, which neither accepted row expects, makes a write without effect fail
        // those rows.
        var sceneObject = new SceneObject(World, "Crate") { Layer = 5 };

        sceneObject.Layer = requested;

        Assert.Equal(expected, sceneObject.Layer);
        Assert.Equal(warnings, Logged.Count(LogLevel.Warning));
        if (warnings > 0)
        {
            Assert.Contains($"Layer {requested} of Crate", Logged.TextsAt(LogLevel.Warning).Single(), StringComparison.Ordinal);
        }
    }
}
