/*
 * Checks who owns rendering assets and how they end: a renderer's own material copies, render
 * targets tied to an object, shaders found by name, the choice of sun, and PNG decoding. Tests
 * create assets through the world and then look at IsAlive, the registry's counts or the captured
 * log. The PNG input is assembled by TinyPng, which writes its parts through Chunk, and that in
 * turn adds a checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class MaterialAndAssetTests : WorldTest
{
    /// <summary>
    /// The same material fills both slots, so a test can tell whether copies are made per slot or
    /// per distinct material.
    /// </summary>
    private MeshDrawer Renderer(Material shared)
    {
        var owner = new SceneObject(World, "Tinted");
        return owner.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Box;
            r.Materials = new[] { shared, shared };
        });
    }

    [Fact]
    public void A_renderers_own_copy_leaves_the_shared_material_untouched_and_goes_with_its_object()
    {
        var shared = new Material(ColorF.Red);
        MeshDrawer renderer = Renderer(shared);

        Material own = renderer.OwnMaterial()!;
        own.Color = ColorF.Blue;
        // The copy already made for slot 0 is kept and only slot 1 gets a new one, so the two
        // slots end with different materials though they began with the same.
        Material[] all = renderer.OwnMaterials();

        Assert.Equal(ColorF.Red, shared.Color);
        Assert.Same(own, all[0]);
        Assert.NotSame(all[0], all[1]);
        Assert.DoesNotContain(shared, all);
        // The copies belong to the renderer's object and die with it. The shared material does
        // not, and must outlive it.
        renderer.Owner.DestroyNow();
        Assert.False(own.IsAlive);
        Assert.False(all[1].IsAlive);
        Assert.True(shared.IsAlive);
    }

    [Fact]
    public void Material_and_render_target_counts_stay_flat_over_ten_loads_of_a_scene_with_paintable_objects()
    {
        var shared = new Material(ColorF.White, "Paintable");
        World.Resources.Register("Materials/Paintable", shared);
        // This builder runs again on each load, so anything it creates that is not freed with the
        // old scene would add to the counts below.
        World.Scenes.Catalog.Register("Game", scene =>
        {
            for (int i = 0; i < 3; i++)
            {
                SceneObject paintable = scene.Object("Paintable " + i);
                MeshDrawer renderer = paintable.Attach<MeshDrawer>(r =>
                {
                    r.Mesh = Primitives.Box;
                    r.Material = scene.Resources.Load<Material>("Materials/Paintable");
                });
                // Asking for own materials copies the shared one for the renderer's single slot.
                // The copy keeps the name, so the count by name includes it.
                renderer.OwnMaterials()[0].SetTexture("_MaskTexture", RenderTarget.CreateOwned(paintable, 64, name: "Paint"));
                for (int t = 0; t < 3; t++)
                {
                    RenderTarget.CreateOwned(paintable, 64, name: "Paint");
                }
            }
        });

        var counts = new List<(int Materials, int Targets)>();
        for (int load = 0; load < 10; load++)
        {
            World.Scenes.Load("Game");
            Steps(2);
            // By name: other tests' leftovers may be collected meanwhile and must not move the figures.
            counts.Add((World.Registry.Assets<Material>().Count(m => m.Name == "Paintable"), World.Registry.Assets<RenderTarget>().Count(t => t.Name == "Paint")));
        }

        Assert.All(counts, c => Assert.Equal(counts[0], c));
        // Materials: the shared one plus one copy for each of three objects is 4. Targets: three
        // objects with 1 + 3 each is 12. The exact figures are needed because equal counts alone
        // would also accept a steady but wrong number.
        Assert.Equal((4, 12), counts[0]);
    }

    [Fact]
    public void Shaders_are_found_by_name_and_an_unknown_one_gives_none_with_one_warning()
    {
        Shader? debug = World.Shaders.Find(ShaderLibrary.DebugDraw);
        Shader? missing = World.Shaders.Find("Hidden/Nope");
        // Repeats the failed lookup on purpose: the two misses together may log only one warning.
        World.Shaders.Find("Hidden/Nope");
        Shader registered = World.Shaders.Register("Test/Invert", "#version 330\nvoid main(){}", "#version 330\nvoid main(){}", new ShaderProperty("_Amount", ShaderPropertyKind.Float));

        Assert.Equal((ShaderLibrary.DebugDraw, 1), (debug!.Name, debug.PassCount));
        Assert.Null(missing);
        Assert.Equal(1, Logged.Count(LogLevel.Warning));
        Assert.Same(registered, World.Shaders.Find("Test/Invert"));
        // The property was never set on this material. It counts as present because the shader
        // declares it, and the last check shows that another shader's materials are unaffected.
        Assert.True(new Material("Test/Invert").HasProperty("_Amount"));
        Assert.True(new Material(ShaderLibrary.Lit).HasProperty("_MaskTexture"));
        Assert.False(new Material(ShaderLibrary.Lit).HasProperty("_Amount"));
    }

    [Fact]
    public void The_brightest_light_is_the_sun_a_negative_intensity_counts_as_zero_and_extra_lights_warn_once()
    {
        World.Scenes.Catalog.Register("Lit", _ => { });
        World.Scenes.Load("Lit");
        World.Step(Frame60);
        DirectionalLight dim = new SceneObject(World, "Dim").Attach<DirectionalLight>(l => l.Intensity = 0.4f);
        DirectionalLight bright = new SceneObject(World, "Bright").Attach<DirectionalLight>(l => l.Intensity = 0.9f);

        Assert.Same(bright, World.Rendering.Sun);
        bright.Intensity = -3f;
        // The negative intensity counts as 0, which is below 0.4, so the sun changes at once
        // without a step between.
        Assert.Same(dim, World.Rendering.Sun);
        Assert.Equal(0f, bright.EffectiveIntensity);
        Assert.Equal(1, Logged.Count(LogLevel.Warning));
    }

    [Fact]
    public void Png_bytes_decode_to_a_texture_and_truncated_ones_give_none_and_one_error()
    {
        byte[] png = TinyPng(3, 2, (255, 0, 0, 255));

        Texture? texture = Texture.Decode(png, "tiny");
        // The front half still has a valid signature and header, so decoding begins and then runs
        // out of data. The junk bytes fail from the start.
        Texture? cut = Texture.Decode(png[..(png.Length / 2)], "cut");
        Texture? junk = Texture.Decode(new byte[] { 1, 2, 3 }, "junk");

        Assert.Equal((3, 2, "R8G8B8A8"), (texture!.Width, texture.Height, texture.FormatName));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Pixels[..4]);
        Assert.Null(cut);
        Assert.Null(junk);
        // One error for each of the two bad inputs and none for the good one.
        Assert.Equal(2, Logged.Count(LogLevel.Error));
        Assert.Contains(Logged.TextsAt(LogLevel.Error), t => t.Contains("\"cut\""));
    }

    [Fact]
    public void A_render_target_reports_its_format_and_is_released_by_hand_or_with_its_object()
    {
        var owner = new SceneObject(World, "Canvas");
        RenderTarget owned = RenderTarget.CreateOwned(owner, 512);
        var loose = new RenderTarget(256, withDepth: true);

        // CreateOwned takes one size for both sides and, unlike the target below made with depth,
        // reports a colour format only.
        Assert.Equal(("R8G8B8A8", 512, 512), (owned.FormatName, owned.Width, owned.Height));
        Assert.Equal("R8G8B8A8+D24", loose.FormatName);
        loose.Release();
        owner.DestroyNow();
        Assert.False(loose.IsAlive);
        Assert.False(owned.IsAlive);
    }

    /// <summary>A valid PNG of one colour, or of two with the lower rows in the second, made by hand so the test needs no encoder.</summary>
    internal static byte[] TinyPng(int width, int height, (byte R, byte G, byte B, byte A) colour, (byte R, byte G, byte B, byte A)? lower = null)
    {
        var raw = new MemoryStream();
        // The lower colour, if given, starts at row height / 2 rounded down: with 3 rows it fills
        // rows 1 and 2.
        for (int y = 0; y < height; y++)
        {
            (byte R, byte G, byte B, byte A) row = y >= height / 2 && lower is { } second ? second : colour;
            // Each PNG row starts with a filter byte; 0 means the pixel bytes follow unchanged.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                raw.Write(new[] { row.R, row.G, row.B, row.A });
            }
        }

        var compressed = new MemoryStream();
        // The stream has to be disposed before the compressed bytes are read, because that writes
        // the last block and the checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw.ToArray());
        }

        var png = new MemoryStream();
        // The fixed signature that opens a PNG.
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel, then colour type 6, which is RGBA. The three header bytes after them
        // stay 0: standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data only, while the checksum
    /// covers the type as well, so the two are joined before it is computed. Numbers are
    /// big-endian, as PNG requires.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        byte[] typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    /// <summary>
    /// The standard CRC-32 that PNG uses, worked out bit by bit from the lowest bit up. It starts
    /// with all bits set and is inverted at the end; leaving out either step gives a checksum that
    /// decoders reject.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
