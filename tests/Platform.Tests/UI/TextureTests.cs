/*
 * Checks textures held in memory and the sprites cut from them: writing and applying pixels, byte
 * order, bounds, shared textures and lifetime. Pixel writes can be read back from memory, while
 * the applied version counts the calls to Apply. A sprite keeps a link to its texture, and its
 * liveness follows that texture's.
 */
using Platform.Maths;
using Platform.Textures;

namespace Platform.Tests.UI;

public sealed class TextureTests
{
    [Fact]
    public void Pixels_are_written_in_memory_and_applied_for_upload_rows_from_the_top()
    {
        var texture = new PixelTexture(2, 2);
        texture.Write(0, 0, ColorF.Red);
        texture.Write(1, 1, ColorF.Blue);
        // Two writes leave the version at 0; only Apply raises it to 1.
        Assert.Equal(0, texture.AppliedVersion);
        texture.Apply();
        Assert.Equal(1, texture.AppliedVersion);
        Assert.Equal(ColorF.Red, texture.Read(0, 0));
        byte[] bytes = texture.ToRgbaTopDown();
        // Row 1 (the top) comes first: blue at its right, then the bottom row with red at its left.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 255, 255, 255, 0, 0, 255, 0, 0, 0, 0 }, bytes);
    }

    [Fact]
    public void Sprites_can_be_made_by_the_thousand_while_the_asset_list_compacts_around_them()
    {
        // A sprite's liveness reads its texture, which is not set yet while the base constructor tracks it.
        var texture = new PixelTexture(4, 4);
        // The list holds on to every sprite, so none can be collected before the final check,
        // however often the asset list compacts during the loop.
        var sprites = new List<Sprite>();
        for (int i = 0; i < 10_000; i++)
        {
            sprites.Add(Sprite.Whole(texture));
        }

        Assert.All(sprites, s => Assert.True(s.IsAlive));
    }

    [Fact]
    public void Solid_textures_are_applied_and_white_is_shared()
    {
        PixelTexture solid = PixelTexture.Solid(ColorF.Green);
        // A solid texture is one pixel and arrives already applied, so its version is 1 without a
        // call to Apply here.
        Assert.Equal((1, 1, 1), (solid.Width, solid.Height, solid.AppliedVersion));
        Assert.Equal(ColorF.Green, solid.Read(0, 0));
        Assert.Same(PixelTexture.White, PixelTexture.White);
        Assert.Equal(ColorF.White, PixelTexture.White.Read(0, 0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 2)]
    [InlineData(3, 1)]
    public void A_pixel_outside_the_texture_is_a_clear_error(int x, int y)
    {
        // Valid pixels are x 0 to 2 and y 0 to 1, so the cases step just below the first column,
        // just above the last row and just past the last column.
        var texture = new PixelTexture(3, 2, "Icon");
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => texture.Write(x, y, ColorF.Red));
        Assert.Contains("\"Icon\"", error.Message);
    }

    [Fact]
    public void A_sprite_gives_its_region_in_texture_coordinates_and_dies_with_its_texture()
    {
        var texture = new PixelTexture(64, 32);
        var sprite = new Sprite(texture, new RectF(16f, 8f, 32f, 16f));
        // The region is divided by the texture's size: 16/64, 8/32, 32/64 and 16/32.
        Assert.Equal(new RectF(0.25f, 0.25f, 0.5f, 0.5f), sprite.UvRect);
        texture.Destroy();
        Assert.False(sprite.IsAlive);
    }
}
