/*
 * Checks the texture and sprite types without a world: pixel layout, versioning, refused sizes and
 * coordinates, and the lifetime that a sprite takes from its texture. Row 0 is the top throughout,
 * for written pixels, decoded images and sprite regions alike. Errors must carry the texture's
 * name, so the failing cases give one and look for it in the message.
 */
using Platform.Maths;
using Platform.Rendering;
using Platform.Textures;

namespace Platform.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void Pixels_are_written_in_memory_rows_from_the_top_and_applied_for_upload()
    {
        var texture = new Texture(2, 2);
        texture.Write(0, 0, ColorF.Red);
        texture.Write(1, 1, ColorF.Blue);
        Assert.Equal(0, texture.Version);
        // Write changes the pixels but leaves Version at 0; it is Apply that raises it to 1.
        texture.Apply();
        Assert.Equal(1, texture.Version);
        Assert.Equal((ColorF.Red, ColorF.Blue), (texture.Read(0, 0), texture.Read(1, 1)));
        // Row 0 is the top and comes first: red at its left, then the bottom row with blue at its right.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 255, 255 }, texture.Pixels);
    }

    [Fact]
    public void A_decoded_image_reads_with_its_top_row_at_y_zero()
    {
        byte[] png = MaterialAndAssetTests.TinyPng(2, 2, (255, 0, 0, 255), (0, 0, 255, 255));

        Texture texture = Texture.Decode(png, "halves")!;

        // Red belongs to the top row and blue to the bottom one, so a decoder that kept its rows
        // bottom-up would swap them.
        Assert.Equal((ColorF.Red, ColorF.Blue), (texture.Read(1, 0), texture.Read(0, 1)));
    }

    [Fact]
    public void Sprites_can_be_made_by_the_thousand_while_the_asset_list_compacts_around_them()
    {
        // A sprite's liveness reads its texture, which is not set yet while the base constructor tracks it.
        var texture = new Texture(4, 4);
        var sprites = new List<Sprite>();
        for (int i = 0; i < 10_000; i++)
        {
            sprites.Add(Sprite.Whole(texture));
        }

        Assert.All(sprites, s => Assert.True(s.IsAlive));
    }

    [Fact]
    public void Solid_textures_are_applied_and_white_is_shared_and_comes_back_if_destroyed()
    {
        Texture solid = Texture.Solid(ColorF.Green);
        // Version 1 shows that Solid has already applied its pixel, so the caller need not.
        Assert.Equal((1, 1, 1), (solid.Width, solid.Height, solid.Version));
        Assert.Equal(ColorF.Green, solid.Read(0, 0));
        Assert.Same(Texture.White, Texture.White);
        Assert.Equal(ColorF.White, Texture.White.Read(0, 0));

        // After the shared instance is destroyed, the next read of White must give a live texture,
        // not the dead one.
        Texture.White.Destroy();
        Assert.True(Texture.White.IsAlive);
    }

    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 2, false)]
    [InlineData(3, 1, false)]
    [InlineData(0, -1, true)]
    public void A_pixel_outside_the_texture_is_a_clear_error(int x, int y, bool reading)
    {
        // Width 3 and height 2 allow x from 0 to 2 and y from 0 to 1, so (3, 1) and (0, 2) each
        // lie one step past an edge.
        var texture = new Texture(3, 2, "Icon");
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (reading)
            {
                texture.Read(x, y);
            }
            else
            {
                texture.Write(x, y, ColorF.Red);
            }
        });
        Assert.Contains("\"Icon\"", error.Message);
    }

    /// <summary>
    /// 65,536 squared is 2^32, which wraps to 0 in 32-bit arithmetic, so an unchecked int product
    /// would look like an empty texture. A 2 by 2 texture takes 2 * 2 * 4 = 16 bytes, so 15 is one
    /// short.
    /// </summary>
    public static TheoryData<int, int, int?> RefusedSizes => new()
    {
        { 0, 2, null },
        { 2, 0, null },
        { -3, 4, null },
        { 65_536, 65_536, null },
        { 2, 2, 15 },
    };

    [Theory]
    [MemberData(nameof(RefusedSizes))]
    public void A_texture_without_a_size_or_with_the_wrong_byte_count_is_refused_with_its_name(int width, int height, int? bytes)
    {
        byte[]? pixels = bytes is { } count ? new byte[count] : null;

        // ThrowsAny also accepts types derived from ArgumentException, which Throws would reject.
        var error = Assert.ThrowsAny<ArgumentException>(() => new Texture(width, height, pixels, "Badge"));

        Assert.Contains("\"Badge\"", error.Message);
    }

    [Fact]
    public void A_sprite_gives_its_region_in_texture_coordinates_from_the_top_left_and_dies_with_its_texture()
    {
        var texture = new Texture(64, 32);
        var sprite = new Sprite(texture, new RectF(16f, 8f, 32f, 16f));
        // 16 / 64 and 8 / 32 give the corner (0.25, 0.25); 32 / 64 and 16 / 32 give the size (0.5,
        // 0.5).
        Assert.Equal(new RectF(0.25f, 0.25f, 0.5f, 0.5f), sprite.UvRect);
        texture.Destroy();
        Assert.False(sprite.IsAlive);
    }
}
