/*
 * Checks SlideInFromLeft, which moves an object left by its fade distance when attached and, after
 * StartSlide and an optional delay, eases it back within half a second. During the slide it dims a
 * directional light to zero and the main camera's background to a quarter; ResetGlobalLighting
 * restores both. The light is the assigned one or else that of the ParticleManager registry, and
 * both light and camera may be absent. Scene and Banner build the two sides, and the tests step
 * the world and read _fadeInAnimTime, which runs from 1 down to 0.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class SlideInFromLeftTests
{
    private static readonly ColorF Sky = new(0.8f, 0.6f, 0.4f, 1f);

    [Fact]
    public void A_delayed_slide_waits_then_comes_in_from_the_left_while_the_scene_dims()
    {
        using var fixture = new FrameworkWorld();
        (Camera camera, DirectionalLight light) = Scene(lightIntensity: 1f, registered: false);
        SlideInFromLeft slide = Banner(x: 3f, light);
        // The default distance is 2, so a banner placed at x = 3 waits at 1.
        Assert.Equal(1f, slide.Transform.Position.X, 5);

        slide.StartSlide(1.5f);
        // 84 steps are 1.4 s, still inside the delay of 1.5 s. The next 12 reach 1.6 s, when the
        // slide is under way.
        fixture.Step(84);
        Assert.Equal(1f, slide.Transform.Position.X, 5);
        Assert.Equal(1f, light.Intensity);
        Assert.Equal(Sky, camera.Background);

        fixture.Step(12);
        Assert.True(slide._fadeInAnimTime > 0f);
        Assert.True(light.Intensity < 1f);

        fixture.Step(40);
        Assert.True(slide._slideFinished);
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(Sky * 0.25f, camera.Background);
        // The exponential ease-out ends at 1 - 2^-10 of the way, so the banner rests at about
        // 2.998, some 0.002 short of 3.
        Assert.Equal(1f + 2f * (1f - MathF.Pow(2f, -10f)), slide.Transform.Position.X, 5);

        Vector3 placed = slide.Transform.Position;
        // Once finished, the slide ignores a further start: the timer stays at zero and the banner
        // does not jump back.
        slide.StartSlide();
        fixture.Step(10);
        Assert.Equal(0f, slide._fadeInAnimTime);
        Assert.Equal(placed, slide.Transform.Position);

        slide.ResetGlobalLighting();
        Assert.Equal(1f, light.Intensity);
        Assert.Equal(Sky, camera.Background);
    }

    [Fact]
    public void A_step_that_lands_exactly_on_the_end_finishes_the_slide()
    {
        using var fixture = new FrameworkWorld();
        (Camera camera, DirectionalLight light) = Scene(lightIntensity: 1f, registered: false);
        SlideInFromLeft slide = Banner(x: 0f, light);

        slide.StartSlide();
        fixture.Step(1, 0.25f);
        // Halfway through, the light is at 0.25 and not at 0.5, which matches the square of the
        // remaining half.
        Assert.Equal(0.25f, light.Intensity, 5);
        // 0.25 is exact in binary, so the timer lands on zero itself. The finish must accept zero
        // and not wait for a value below it.
        fixture.Step(1, 0.25f);

        Assert.True(slide._slideFinished);
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(Sky * 0.25f, camera.Background);
    }

    [Fact]
    public void Without_its_own_light_it_dims_the_registrys_light_and_restores_that_lights_intensity()
    {
        using var fixture = new FrameworkWorld();
        (_, DirectionalLight light) = Scene(lightIntensity: 0.8f, registered: true);
        SlideInFromLeft slide = Banner(x: 0f, light: null);

        slide.StartSlide();
        // The registry's light is looked up by the time StartSlide returns and is stored in the
        // field.
        Assert.Same(light, slide._directionlGlobalLight);
        fixture.Step(40);
        Assert.Equal(0f, light.Intensity);

        slide.ResetGlobalLighting();
        // 0.8 shows that the light's own earlier intensity is restored and not a fixed 1.
        Assert.Equal(0.8f, light.Intensity);
    }

    [Fact]
    public void A_restart_during_the_slide_runs_it_again_from_the_start()
    {
        using var fixture = new FrameworkWorld();
        (_, DirectionalLight light) = Scene(lightIntensity: 1f, registered: false);
        SlideInFromLeft slide = Banner(x: 0f, light);

        slide.StartSlide();
        fixture.Step(20);
        // 20 steps are two thirds of the slide, so the light is already dim. The restart has to go
        // back to the original intensity, since taking the dimmed one as the new full value would
        // fail the check below.
        slide.StartSlide();
        Assert.Equal(1f, slide._fadeInAnimTime);
        fixture.Step(1);

        Assert.True(light.Intensity > 0.9f);
    }

    [Fact]
    public void With_no_camera_and_no_light_the_banner_still_slides()
    {
        using var fixture = new FrameworkWorld();
        SlideInFromLeft slide = Banner(x: 0f, light: null);

        slide.StartSlide();
        fixture.Step(40);

        Assert.True(slide._slideFinished);
        Assert.Equal(2f * (1f - MathF.Pow(2f, -10f)) - 2f, slide.Transform.Position.X, 5);
        slide.ResetGlobalLighting();
        // ParticleManager's getters warn when no registry exists, so an empty log means the slide
        // copes with that case without triggering the warning.
        Assert.Empty(fixture.Log.Entries);
    }

    private static (Camera Camera, DirectionalLight Light) Scene(float lightIntensity, bool registered)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.Attach<Camera>(c => c.Background = Sky);
        DirectionalLight light = new SceneObject("Sun").Attach<DirectionalLight>(l => l.Intensity = lightIntensity);
        if (registered)
        {
            new SceneObject("Effects").Attach<ParticleManager>(m => m._globalDirectionalLight = light);
        }

        return (camera, light);
    }

    private static SlideInFromLeft Banner(float x, DirectionalLight? light)
    {
        var banner = new SceneObject("Banner");
        // Placed before attaching, because the component takes this position as the end of the
        // slide.
        banner.Transform.Position = new Vector3(x, 2f, 0f);
        return banner.Attach<SlideInFromLeft>(s => s._directionlGlobalLight = light);
    }

    [Fact]
    public void A_screen_banner_starts_off_to_the_left_of_its_layout_place_and_slides_back_to_it()
    {
        using var fixture = new FrameworkWorld(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var canvasObject = new SceneObject(fixture.World, "Canvas");
        canvasObject.Attach<Platform.UI.UiRect>();
        canvasObject.Attach<Platform.UI.UiCanvas>();
        var bannerObject = new SceneObject(fixture.World, "Banner", canvasObject.Transform);
        bannerObject.Attach<Platform.UI.UiRect>().AnchoredAt = new Vector2(100f, 200f);
        SlideInFromLeft slide = bannerObject.Attach<SlideInFromLeft>(s => s._fadeInDistance = 900f);
        // Anchored 100 right of the centre of an 800 wide screen, the layout place is x = 400 +
        // 100 = 500, and the banner waits at -400.
        Assert.Equal(500f - 900f, slide.Transform.Position.X, 3);

        // Frames before the start must not let the layout pull the banner back to its anchored
        // place.
        fixture.Step(5);
        Assert.Equal(500f - 900f, slide.Transform.Position.X, 3);
        slide.StartSlide();
        fixture.Step(40);
        Assert.True(slide._slideFinished);
        // The ease stops 900 / 1024, about 0.88, short of the end, hence the allowance of 0.9
        // below 500 and none above.
        Assert.InRange(slide.Transform.Position.X, 500f - 0.9f - 1e-3f, 500f);
        Assert.Equal(500f, slide.Transform.Position.Y, 3);
    }
}
