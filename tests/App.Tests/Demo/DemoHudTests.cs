/*
 * Loads the demo scene into a world without a window and checks its HUD through the objects found
 * by name. One test feeds pointer states to the input and watches the button's counter, label and
 * scale. The other follows the badge from its image to the texture and on to the draw list.
 */
using System.Numerics;
using App.Demo;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Demo;

public sealed class DemoHudTests
{
    [Fact]
    public void A_scripted_click_on_the_hud_button_raises_its_count()
    {
        var world = new World(new WorldOptions { ScreenWidth = 1280, ScreenHeight = 720 }).MakeCurrent();
        world.Scenes.Catalog.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.Load(DemoScene.Name);
        // A second of frames passes before the button's rectangle is read, as the click is aimed
        // at that position.
        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }

        SceneObject button = world.FindObject(DemoHud.ButtonName)!;
        RectF onScreen = UserInterface.Of(world).ScreenRectOf(button.Get<UiRect>()!);
        ClickCounter counter = button.Get<ClickCounter>()!;
        Assert.Equal(0, counter.Count);

        // Pressed for two steps, then released for two: a count of 1 shows that holding the button
        // adds no further clicks.
        foreach (bool held in new[] { true, true, false, false })
        {
            world.Input.SetPointer(onScreen.Center, held);
            world.Step(1f / 60f);
        }

        Assert.Equal(1, counter.Count);
        Assert.Equal("Clicks: 1", button.GetInChildren<UiLabel>()!.Text);
        // The press also changes the button's scale, and the change is still visible two steps
        // after the release.
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void The_hud_badge_is_the_png_shipped_beside_the_program_drawn_on_a_ui_image()
    {
        var world = new World(new WorldOptions { ScreenWidth = 1280, ScreenHeight = 720 }).MakeCurrent();
        world.Scenes.Catalog.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.Load(DemoScene.Name);
        world.Step(1f / 60f);

        UiImage badge = world.FindObject(DemoHud.BadgeName)!.Get<UiImage>()!;
        Texture picture = badge.Sprite!.Texture;

        // Only the end of the path is compared, because the folder depends on where the program
        // runs.
        Assert.EndsWith("sparkle-badge.png", picture.SourcePath, StringComparison.Ordinal);
        Assert.Equal((64, 64, true), (picture.Width, picture.Height, picture.HasPixels));
        // Having a sprite does not prove that it is drawn, so the draw list must hold a command
        // with that same sprite.
        Assert.Contains(UserInterface.Of(world).BuildDrawList().Commands, c => c.Sprite == badge.Sprite);
    }
}
