/*
 * Checks the bookkeeping of engine objects: how many assets are tracked, what is listed by class,
 * how many bytes each is estimated to take and which ones unloading frees. The tracked count is
 * static and carries over from one test to the next, so the constructor clears leftovers first and
 * the tests compare against counts they read themselves. Tests that depend on garbage collection
 * also control which references are still held when the collector runs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Maths;
using Platform.Rendering;
using Platform.Gui;
using Platform.Tests.Support;
using Platform.Textures;
using Platform.UI;

namespace Platform.Tests.Objects;

public class ObjectRegistryTests : WorldTest
{
    public ObjectRegistryTests()
    {
        // Earlier tests' leftovers must not count here, nor be collected halfway through a count.
        World.Resources.UnloadUnused();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Fact]
    public void The_asset_list_drops_destroyed_assets_as_it_doubles_so_a_long_run_of_short_lived_assets_stays_small()
    {
        // The list holds the hundred materials for the whole test, and its order is what the
        // listing is compared with at the end.
        var kept = Enumerable.Range(0, 100).Select(i => new Material(ColorF.Red, "Kept" + i)).ToList();
        // A threshold left high by earlier tests comes down at the next compaction: measure from there.
        for (int held = AssetTracker.Tracked, tries = 0; tries < 100_000; held = AssetTracker.Tracked, tries++)
        {
            World.Destroy(new Material(ColorF.Blue, "Brief"));
            // A fall in the count is the outward sign of a compaction. The cap on tries ends the
            // loop if none comes.
            if (AssetTracker.Tracked < held)
            {
                break;
            }
        }

        int most = 0;
        for (int i = 0; i < 20_000; i++)
        {
            World.Destroy(new Material(ColorF.Blue, "Brief"));
            most = Math.Max(most, AssetTracker.Tracked);
        }

        int live = World.Registry.Assets<Material>().Count;
        Assert.InRange(live, kept.Count, kept.Count + 50);
        // The count may grow to twice the live number, or to 256 if that is larger, before a
        // compaction, with two to spare. With 100 live the limit is 258; with 140 it is 282.
        Assert.InRange(most, live, Math.Max(256, 2 * live) + 2);
        Assert.Equal(kept, World.Registry.Assets<Material>().Where(m => m.Name.StartsWith("Kept", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_a_full_collection_the_next_asset_drops_those_collected_without_being_destroyed()
    {
        // Three hundred left for the collector, as a day's materials are: held until this returns, never destroyed.
        int held = HoldMaterials(300);
        // The first collection finds the unreachable materials, the wait lets pending finalizers
        // finish, and the second collection reclaims objects that had been kept only for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Creating an asset is what prompts the clean-up, so the count is read after this line.
        var next = new Material(ColorF.Red, "Next");

        // All 300 held materials must be gone and one new one added: held - 300 + 1 is held - 299.
        Assert.InRange(AssetTracker.Tracked, 1, held - 299);
        Assert.Contains(next, World.Registry.Assets<Material>());
    }

    /// <summary>
    /// Not inlined, so that the list lives in this method's own frame and nothing in the caller
    /// still refers to the materials after the return.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int HoldMaterials(int count)
    {
        var held = Enumerable.Range(0, count).Select(i => new Material(ColorF.Blue, "Held" + i)).ToList();
        int tracked = AssetTracker.Tracked;
        // Keeps the list reachable until the count has been read; otherwise the collector could
        // take materials before they were counted.
        GC.KeepAlive(held);
        return tracked;
    }

    [Fact]
    public void Assets_and_scene_objects_are_listed_by_class_in_creation_order_without_templates()
    {
        var first = new Material(ColorF.Red, "First");
        var second = new Material(ColorF.Blue, "Second");
        var texture = new Texture(4, 4, name: "Four");
        var hidden = new SceneObject(World, "Hidden") { Flags = ObjectFlags.HiddenAndUnsaved };
        var inactive = new SceneObject(World, "Inactive") { Active = false };
        World.Resources.RegisterTemplate("Things/Template", root => root.Attach<Probe>());
        // Loading makes the template's object exist, so its absence from the lists below shows
        // that it is left out, not that it was never built. The hidden and the inactive object are
        // listed all the same.
        World.Resources.LoadTemplate("Things/Template");

        List<Material> materials = World.Registry.Assets<Material>();
        Assert.True(materials.IndexOf(first) < materials.IndexOf(second));
        Assert.Contains(texture, World.Registry.Assets<Texture>());
        // The cast gives the list an element type that a Texture can be compared with.
        Assert.DoesNotContain(texture, World.Registry.Assets<Material>().Cast<EngineObject>());
        Assert.Equal(new[] { "Hidden", "Inactive" }, World.Registry.SceneObjects().Select(o => o.Name));
        Assert.Equal(2, World.Registry.LoadedSceneObjectCount);
        Assert.NotNull(hidden);
        Assert.NotNull(inactive);
    }

    [Fact]
    public void Memory_estimates_follow_the_fixed_rules()
    {
        var mesh = new Platform.Rendering.Mesh("Quad")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One },
            Normals = new Vector3[4],
            Uvs = new Vector2[4],
            Triangles = new[] { 0, 1, 2, 2, 1, 3 },
        };
        var material = new Material(ColorF.Red);
        material.SetFloat("_Slider", 1f);

        Assert.Equal(256L * 256 * 4, ObjectRegistry.EstimateBytes(new Texture(256, 256)));
        // Mips add a third. Multiplying before dividing leaves just the final division to round
        // down: 1,048,576 / 3 gives 349,525.
        Assert.Equal(256L * 256 * 4 * 4 / 3, ObjectRegistry.EstimateBytes(new Texture(256, 256) { HasMips = true }));
        Assert.Equal(512L * 512 * 8, ObjectRegistry.EstimateBytes(new RenderTarget(512, withDepth: true)));
        Assert.Equal(512L * 512 * 4, ObjectRegistry.EstimateBytes(new RenderTarget(512)));
        // Each of the 4 vertices takes 12 bytes of position, 12 of normal and 8 of texture
        // coordinates, and each of the 6 indices takes 4: 128 + 24 = 152.
        Assert.Equal(4 * (12 + 12 + 8) + 6 * 4, ObjectRegistry.EstimateBytes(mesh));
        Assert.Equal(256 + 16 * 2, ObjectRegistry.EstimateBytes(material));

        // A deferred clip weighs nothing until its samples are made.
        var clip = Platform.Audio.SoundClip.Deferred("Later", 100, 2, 8000, Platform.Audio.ClipLoading.Decompressed, () => new float[200]);
        Assert.Equal(0L, ObjectRegistry.EstimateBytes(clip));
        // Reading the samples runs the factory, whose 200 floats then weigh 800 bytes.
        _ = clip.Samples;
        Assert.Equal(100L * 2 * 4, ObjectRegistry.EstimateBytes(clip));
    }

    [Fact]
    public void Unloading_frees_what_nothing_references_keeps_the_rest_and_brings_a_loaded_one_back_on_load()
    {
        // The process id keeps test runs going on at the same time from sharing the file, which
        // stays on disk until the reload has been checked.
        string path = Path.Combine(Path.GetTempPath(), $"registry-{Environment.ProcessId}.png");
        File.WriteAllBytes(path, Rendering.MaterialAndAssetTests.TinyPng(2, 2, (0, 255, 0, 255)));
        Texture loaded = Texture.Load(path)!;
        World.Resources.Register("Textures/Green", loaded);
        Texture used = Texture.Load(path)!;
        World.Resources.Register("Textures/Used", used);
        var orphan = new Material(ColorF.Red, "Orphan");
        var kept = new Material(ColorF.Blue, "Kept");
        kept.SetTexture("_MainTex", used);
        // Builds the chain that must survive: scene object, drawer, material, texture. The holder
        // is inactive, so this also shows that inactive objects keep their assets.
        new SceneObject(World, "Holder") { Active = false }.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Box;
            r.Material = kept;
        });
        int before = World.Registry.LoadedObjectCount;

        World.Resources.UnloadUnused();
        int after = World.Registry.LoadedObjectCount;

        Assert.False(orphan.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.True(used.HasPixels);
        Assert.False(loaded.HasPixels);
        // The two that leave the count are the orphan material, which is destroyed, and the green
        // texture, which loses its pixels. Reloading the texture adds one back.
        Assert.Equal(before - 2, after);
        Assert.True(Primitives.Box.IsAlive);

        Texture back = World.Resources.Load<Texture>("Textures/Green")!;
        // The same instance returns, so references to it taken before the unloading still work.
        Assert.Same(loaded, back);
        Assert.True(back.HasPixels);
        Assert.Equal(after + 1, World.Registry.LoadedObjectCount);
        File.Delete(path);
    }

    [Fact]
    public void Unloading_keeps_textures_held_only_through_a_sprite_or_the_gui_theme_and_frees_a_loose_one()
    {
        var picture = new Texture(2, 2, "Picture");
        var loose = new Texture(2, 2, "Loose");
        // No variable holds the sprite, so the path from the scene through the image and its
        // sprite is what has to keep the picture.
        UiImage.Create("Image", new SceneObject(World, "Canvas").Transform, Sprite.Whole(picture));
        Texture panel = ImmediateGui.Of(World).Theme.Panel.Backdrop!;

        World.Resources.UnloadUnused();

        Assert.Equal((true, true, false), (picture.IsAlive, panel.IsAlive, loose.IsAlive));
    }
}
