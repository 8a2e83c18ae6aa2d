/*
 * Checks that the world's list of mesh drawers follows the order of enabling and loses those
 * switched off or destroyed.
 */
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class RenderRegistryTests : WorldTest
{
    [Fact]
    public void Drawers_are_listed_in_enable_order_and_leave_when_disabled_deactivated_or_destroyed()
    {
        MeshDrawer[] drawers = "abcdef".Select(c => Make<MeshDrawer>(c.ToString())).ToArray();

        drawers[1].Enabled = false;
        drawers[3].Owner.Active = false;
        drawers[5].Owner.Destroy();
        // Enabling again appends: a, c and e remain, then b joins last.
        drawers[1].Enabled = true;

        Assert.Equal(new[] { "a", "c", "e", "b" }, World.Rendering.Drawers.Select(d => d.Name));
    }
}
