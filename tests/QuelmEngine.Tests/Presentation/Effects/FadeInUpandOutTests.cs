/*
 * Checks FadeInUpandOut, which starts an object two units below its place, raises it there while
 * fading in, holds it, then raises it two more units while fading out. Without repeat the object
 * is destroyed at the end; with repeat the cycle starts over from the recorded start position. The
 * target is the object's own image or, if one is assigned, a world-space label elsewhere. The
 * tests drive it with world steps and read position, alpha and lifetime.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class FadeInUpandOutTests
{
    private const float PlacedY = 3f;

    private static FadeInUpandOut OnImage(FrameworkWorld fw, bool repeat = false)
    {
        // Position and image must be in place before the component is attached, because attaching
        // already moves the object down from where it stands.
        var floater = new SceneObject(fw.World, "Floater");
        floater.Transform.Position = new Vector3(1f, PlacedY, 2f);
        floater.Attach<UiImage>();
        return floater.Attach<FadeInUpandOut>(f => f._repeat = repeat);
    }

    [Fact]
    public void With_the_defaults_it_rises_two_units_holds_rises_two_more_and_is_gone_after_two_seconds()
    {
        using var fw = new FrameworkWorld();
        FadeInUpandOut fade = OnImage(fw);
        Transform t = fade.Transform;
        UiImage image = fade.Owner.Get<UiImage>()!;
        Assert.Equal(new Vector3(1f, PlacedY - 2f, 2f), t.Position);

        // Thirty steps of 1/60 s make up the half-second rise; the extra one absorbs rounding in
        // the timer.
        fw.Step(31);
        Assert.Equal(PlacedY, t.Position.Y, 4);
        Assert.Equal(1f, image.Color.A, 4);

        // Step 89 is about 1.48 s in, just before the second rise starts to show.
        fw.Step(58);
        Assert.Equal(PlacedY, t.Position.Y, 4);

        float alphaAtTop = 1f;
        int frames = 0;
        while (fade.Owner.IsAlive && frames < 120)
        {
            fw.Step();
            frames++;
            // Read after each step, so the last value is the alpha from the frame in which the
            // object was destroyed.
            alphaAtTop = image.Color.A;
        }

        Assert.False(fade.Owner.IsAlive);
        Assert.InRange(fw.World.Time.GameTime, 1.95f, 2.05f);
        Assert.Equal(PlacedY + 2f, t.Position.Y, 4);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(0f, alphaAtTop, 4);
    }

    [Fact]
    public void Quarter_second_steps_chain_the_phases_and_end_in_the_sixth_frame()
    {
        using var fw = new FrameworkWorld();
        FadeInUpandOut fade = OnImage(fw);
        // Phases of 0.5, 1 and 0.5 s would take 2 + 4 + 2 = 8 quarter steps, but a phase that ends
        // hands over within the same frame. The two handovers save one frame each, which leaves 6.
        fw.Step(5, 0.25f);
        Assert.True(fade.Owner.IsAlive);
        Assert.True(fade._fadeOutAnimTime > 0f);

        fw.Step(1, 0.25f);
        Assert.False(fade.Owner.IsAlive);
    }

    [Fact]
    public void Repeating_loops_for_ever_and_comes_back_to_its_start_height()
    {
        using var fw = new FrameworkWorld();
        FadeInUpandOut fade = OnImage(fw, repeat: true);
        float start = fade._startPos.Y;
        // Skips 2.5 s, more than one full cycle, so the range measured below comes from repeated
        // loops only.
        fw.Step(150);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int frame = 0; frame < 450; frame++)
        {
            fw.Step();
            lowest = MathF.Min(lowest, fade.Transform.Position.Y);
            highest = MathF.Max(highest, fade.Transform.Position.Y);
        }

        Assert.True(fade.Owner.IsAlive);
        // Frames may miss the exact turning points, so the slack of 0.05 lies inside the range;
        // going beyond start or start + 4 still fails.
        Assert.InRange(lowest, start, start + 0.05f);
        Assert.InRange(highest, start + 4f - 0.05f, start + 4f);
    }

    [Fact]
    public void A_world_space_text_moves_and_fades_in_place_of_its_own_object()
    {
        using var fw = new FrameworkWorld();
        var canvasObject = new SceneObject(fw.World, "Sign");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>().Mode = CanvasMode.InWorld;
        var textObject = new SceneObject(fw.World, "Text", canvasObject.Transform);
        textObject.Attach<UiRect>().AnchoredAt = new Vector2(0f, 10f);
        UiLabel label = textObject.Attach<UiLabel>();
        var driver = new SceneObject(fw.World, "Driver");
        driver.Attach<FadeInUpandOut>(f => f._textWorldSpace = label);

        // The label's anchored height of 10 takes the place of the driver's own height, so it
        // starts at 10 - 2 = 8.
        Assert.Equal(10f - 2f, label.Transform.Position.Y, 4);
        Assert.Equal(0f, label.Transform.Position.X, 4);
        fw.Step(31);
        Assert.Equal(10f, label.Transform.Position.Y, 4);
        Assert.Equal(1f, label.Color.A, 4);
        Assert.Equal(Vector3.Zero, driver.Transform.Position);
    }

    [Fact]
    public void Without_text_or_image_it_warns_once_and_still_moves()
    {
        using var fw = new FrameworkWorld();
        var bare = new SceneObject(fw.World, "Bare");
        FadeInUpandOut fade = bare.Attach<FadeInUpandOut>();
        fw.Step(31);

        Assert.Equal(0f, fade.Transform.Position.Y, 4);
        // Single fails on a second warning, so the 31 frames must not each report the missing
        // target.
        LogEntry warning = Assert.Single(fw.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("[FadeInUpandOut] Nothing to fade: no world-space text or image on Bare", warning.Text);
    }
}
