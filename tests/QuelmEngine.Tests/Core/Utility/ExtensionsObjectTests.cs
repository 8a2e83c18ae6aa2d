/*
 * Exercises the extension methods that act on scene objects, components, transforms, templates and
 * lists. Each test that needs a scene builds its own FrameworkWorld, creates objects in fw.World
 * and reads fw.Log where a message is part of the expected result; the using declaration disposes
 * that world when the test ends. The shuffle test needs no scene and instead seeds the random
 * source that Shuffle shares with other callers. Marker and Other are empty components, so what
 * counts is only whether they are present and on which object.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine.Tests.Core.Utility;

public class ExtensionsObjectTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Stands for a component that is present but not the one asked for, which lets the failed
    /// Instantiate test tell a leftover copy from no copy.
    /// </summary>
    private sealed class Other : Component
    {
    }

    [Fact]
    public void EnsureComponent_adds_once_and_reports_only_the_new_one()
    {
        using var fw = new FrameworkWorld();
        var obj = new SceneObject(fw.World, "Holder");
        var heard = new List<Marker>();

        // The callback fires only when a component is really added. All three calls pass the same
        // heard.Add, so a callback that also fired for an existing component would leave more than
        // one entry in the list.
        Marker first = obj.EnsureComponent<Marker>(heard.Add);
        Marker second = obj.EnsureComponent<Marker>(heard.Add);
        // Calling through a component looks on the object that owns it, so this finds the same
        // Marker instead of adding a second one.
        Marker viaComponent = first.EnsureComponent<Marker>(heard.Add);

        Assert.Same(first, second);
        Assert.Same(first, viaComponent);
        Assert.Equal(new[] { first }, heard);
        Assert.Single(obj.Components.OfType<Marker>());
    }

    [Fact]
    public void Instantiate_of_a_template_without_the_component_logs_and_leaves_no_copy()
    {
        using var fw = new FrameworkWorld();
        // The template carries Other but no Marker, so loading succeeds and the failure comes
        // later, when the copy is searched for Marker.
        fw.World.Resources.RegisterTemplate("Things/Plain", root => root.Attach<Other>());

        Marker? copy = fw.World.Resources.TryLoadTemplate("Things/Plain").Instantiate<Marker>("Things/Plain");
        // The world is stepped before the search below, so a removal that only completes during a
        // step has been carried out by then.
        fw.Step();

        Assert.Null(copy);
        // The start of the text leaves out the closing quote after the name, so anything that
        // follows "(Clone)" in the object's name is accepted. The ordinal comparisons keep the
        // match independent of culture.
        Assert.Contains(fw.Log.TextsAt(LogLevel.Error), t => t.StartsWith("Object \"Plain (Clone)", StringComparison.Ordinal) && t.EndsWith("does not have component \"Marker\" attached", StringComparison.Ordinal));
        // Inactive objects are included so that a copy merely switched off would still be found.
        // The template's own Other must not show up here either.
        Assert.Empty(fw.World.FindAll<Other>(includeInactive: true));
    }

    [Fact]
    public void Instantiate_gives_the_copys_component_and_a_missing_path_logs()
    {
        using var fw = new FrameworkWorld();
        fw.World.Resources.RegisterTemplate("Things/Marked", root => root.Attach<Marker>());

        // The receiver is null on purpose: Instantiate then uses the path to load the template
        // itself. The same route with an unknown path gives null and an error naming that path.
        Marker? copy = ((EngineObject?)null).Instantiate<Marker>("Things/Marked");
        Marker? missing = ((EngineObject?)null).Instantiate<Marker>("Things/Nowhere");

        Assert.NotNull(copy);
        // The result must belong to a new copy, not to the registered template, or changes made by
        // the caller would reach later copies.
        Assert.False(copy!.Owner.IsTemplate);
        Assert.Null(missing);
        Assert.True(fw.Log.Contains(LogLevel.Error, "Couldn't load prefab \"Things/Nowhere\" from resources"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Shuffle_moves_every_element_once_there_are_two_and_draws_nothing_below(int count)
    {
        // Many seeds are tried because a plain shuffle leaves an element in place only for some
        // draws. With two elements the only allowed result is 1, 0; with three it is 1, 2, 0 or 2,
        // 0, 1.
        for (int seed = 0; seed < 200; seed++)
        {
            using var random = new SeededRandom(seed);
            var list = Enumerable.Range(0, count).ToList();
            list.Shuffle();

            // Sorting the shuffled list must give back 0 to count - 1, which proves that nothing
            // was lost or duplicated.
            Assert.Equal(Enumerable.Range(0, count), list.Order());
            // The count >= 2 condition skips the check for a single element, which has nowhere
            // else to go.
            for (int i = 0; i < count && count >= 2; i++)
            {
                Assert.NotEqual(i, list[i]);
            }
        }

        if (count < 2)
        {
            using var random = new SeededRandom(5);
            Enumerable.Range(0, count).ToList().Shuffle();
            // A fresh source with seed 5 gives the first number of the sequence. The shared source
            // must still be at that number, so a shuffle of zero or one element may not draw from
            // it, or later results would shift.
            Assert.Equal(new RandomSource(5).Next(1000), RandomSource.Shared.Next(1000));
        }
    }

    [Fact]
    public void GetFullName_leads_every_level_with_the_separator()
    {
        using var fw = new FrameworkWorld();
        var a = new SceneObject(fw.World, "A");
        var b = new SceneObject(fw.World, "B", a.Transform);
        var button = new SceneObject(fw.World, "Button", b.Transform).Attach<Marker>();

        // The separator also stands before the root, so a path has as many separators as levels:
        // "/A" for one, "/A/B/Button" for three. A component gives the path of its owner.
        Assert.Equal("/A", a.GetFullName());
        Assert.Equal(".A.B", b.GetFullName('.'));
        Assert.Equal("/A/B/Button", button.GetFullName());
    }

    [Fact]
    public void FindChildDeep_prefers_a_direct_child_to_an_earlier_childs_grandchild()
    {
        using var fw = new FrameworkWorld();
        var root = new SceneObject(fw.World, "Root");
        var first = new SceneObject(fw.World, "First", root.Transform);
        var deep = new SceneObject(fw.World, "X", first.Transform);
        var direct = new SceneObject(fw.World, "X", root.Transform);
        // The tree is Root > First > X > Inner > Y and Root > X > Second > Y. Creation order
        // matters, because First has to come before the direct X among Root's children.
        var deeper = new SceneObject(fw.World, "Y", new SceneObject(fw.World, "Second", direct.Transform).Transform);
        var earlierY = new SceneObject(fw.World, "Y", new SceneObject(fw.World, "Inner", deep.Transform).Transform);

        // Direct children are all compared before any of them is entered, so the second child wins
        // over the X below First.
        Assert.Same(direct.Transform, root.Transform.FindChildDeep("X"));
        // With no direct child named Y, the search goes down the children in order and finishes
        // First's branch before trying the next. It therefore returns the Y four levels down,
        // although the other Y is only three levels down.
        Assert.Same(earlierY.Transform, root.Transform.FindChildDeep("Y"));
        Assert.Same(deeper.Transform, direct.Transform.FindChildDeep("Y"));
        // The search covers descendants only, so the starting transform does not match its own
        // name.
        Assert.Null(root.Transform.FindChildDeep("Root"));
        Assert.Null(root.Transform.FindChildDeep("A/B"));
    }

    [Fact]
    public void SetLayerRecursively_reaches_inactive_descendants_and_reports_an_out_of_range_layer_once()
    {
        using var fw = new FrameworkWorld();
        var root = new SceneObject(fw.World, "Root");
        // An inactive object sits between root and leaf, so a walk that skips inactive objects
        // would miss both hidden and leaf.
        var hidden = new SceneObject(fw.World, "Hidden", root.Transform) { Active = false };
        var leaf = new SceneObject(fw.World, "Leaf", hidden.Transform);

        root.SetLayerRecursively(5);
        Assert.Equal(new[] { 5, 5, 5 }, new[] { root.Layer, hidden.Layer, leaf.Layer });
        Assert.Empty(fw.Log.Texts);

        root.SetLayerRecursively(32);
        // Three objects are visited but one message is expected, so the report belongs to the
        // whole call and not to each object.
        Assert.Equal(new[] { "Layer: 32" }, fw.Log.TextsAt(LogLevel.Message));

        root.SetTagRecursively("Dirt");
        Assert.All(new[] { root, hidden, leaf }, o => Assert.Equal("Dirt", o.Tag));
    }

    [Fact]
    public void StringJoin_writes_missing_elements_empty_and_a_missing_collection_as_NULL()
    {
        // A null element keeps its place as empty text, so the separators still show how many
        // elements there were. Only a null collection becomes "NULL"; an empty one gives an empty
        // string.
        Assert.Equal("a,,c", new[] { "a", null, "c" }.StringJoin(","));
        Assert.Equal("1 - 2", new List<int> { 1, 2 }.StringJoin(" - "));
        Assert.Equal(string.Empty, Array.Empty<int>().StringJoin(","));
        Assert.Equal("NULL", ((int[]?)null).StringJoin(","));
        Assert.Equal("NULL", ((List<int>?)null).StringJoin(","));
    }

    [Fact]
    public void Small_helpers_keep_their_documented_readings()
    {
        using var fw = new FrameworkWorld();
        var obj = new SceneObject(fw.World, "T");
        // Position, turn and scale all differ from the identity, so each helper below shows which
        // parts it applies. For the point, (1,0,0) scales to (2,0,0), the position makes it
        // (3,0,0), and the turn about y carries that to (0,0,-3). A vector leaves out the position
        // and gives (0,0,-2); a direction also leaves out the scale and gives (0,0,-1).
        obj.Transform.SetLocalPlacement(new Vector3(1, 0, 0), Rotations.AxisAngle(Vector3.UnitY, 90f), new Vector3(2, 2, 2));

        // The local position turns with the point.
        Close.Equal(new Vector3(0, 0, -3), obj.Transform.LocalTransformPoint(new Vector3(1, 0, 0)));
        Close.Equal(new Vector3(0, 0, -2), obj.Transform.LocalTransformVector(new Vector3(1, 0, 0)));
        Close.Equal(new Vector3(0, 0, -1), obj.Transform.LocalTransformDirection(new Vector3(1, 0, 0)));

        Assert.Equal("&lt;b&gt;x&lt;/b&gt;", "<b>x</b>".PrintFormatXML());
        var list = new List<int> { 1 };
        Extensions.Add(list, 2, 3);
        Assert.Equal(new[] { 1, 2, 3 }, list);

        SceneObject? doomed = new SceneObject(fw.World, "Doomed");
        // A second reference is needed because the call sets the caller's variable to null through
        // ref. It shows that the object is dead at once, without stepping the world.
        SceneObject kept = doomed;
        Extensions.hardDestroyGameObject(ref doomed);
        Assert.Null(doomed);
        Assert.False(kept.IsAlive);
        Assert.False(UwpUtils._pIsDeviceMobile || UwpUtils._pIsDeviceDesktop);
    }
}
