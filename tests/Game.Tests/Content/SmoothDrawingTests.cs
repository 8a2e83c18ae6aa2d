/*
 * Loads the level, waits for the clean and for the player's vacuum to come out, then gathers loose
 * items, a cloned bag and the hose bodies into one labelled list. Each entry must have a rigid
 * body with DrawInterpolated set. The label's prefix feeds the counts, and the whole label names
 * the culprit on failure.
 */
using Game.Tests.Support;
using Platform;
using Platform.Physics;
using Platform.Storage;

namespace Game.Tests.Content;

/// <summary>The bodies a player watches move (loose items, bags, the hose) are drawn between physics steps.</summary>
public sealed class SmoothDrawingTests
{
    [Fact]
    public void The_levels_loose_items_bags_and_hose_bodies_are_drawn_between_steps()
    {
        using var day = new DayWorld(new MemoryPreferenceStore());
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        Player player = day.World.FindFirstWithTag(GlobalDefines.TAG_PLAYER)!.Get<Player>()!;
        Assert.True(day.StepUntil(() => player._vacuumObj!.Active, 4f));
        SceneObject bag = day.World.Clone(day.World.Resources.TryLoadTemplate(CleanerTestScene.BagTemplatePath)!);
        var bodies = new List<(string What, RigidBody? Body)>();
        bodies.AddRange(day.World.FindAllWithTag(GlobalDefines.TAG_SUCKABLE).Select(item => ("item " + item.Name, item.Get<RigidBody>())));
        bodies.Add(("bag", bag.Get<RigidBody>()));
        bodies.AddRange(player._vacuumObj!.GetInChildren<FlexiTube>(includeInactive: true)!.CopySource.Select(body => ("hose body " + body.Name, body.Owner.Get<RigidBody>())));

        // The counts come first because Assert.All passes on an empty list, so a level without
        // items would otherwise go unnoticed.
        Assert.True(bodies.Count(b => b.What.StartsWith("item", StringComparison.Ordinal)) >= 5);
        Assert.True(bodies.Count(b => b.What.StartsWith("hose", StringComparison.Ordinal)) >= 9);
        Assert.All(bodies, entry => Assert.True(entry.Body is { DrawInterpolated: true }, entry.What));
    }
}
