/*
 * Checks ReactBounce, which on Bounce() squashes an object to 0.618 of its base scale and lets it
 * wobble back while reactAnimTime runs down to zero. Each test sets a scale, attaches the
 * component, triggers a bounce and steps the world. AssertScale compares all three axes with the
 * shared Base, whose unequal values expose mixed-up axes.
 */
using System.Numerics;
using Platform;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class ReactBounceTests
{
    private static readonly Vector3 Base = new(2f, 1f, 3f);

    [Fact]
    public void A_bounce_squashes_to_0_618_and_settles_on_the_base_scale_after_one_second()
    {
        using var fixture = new FrameworkWorld();
        ReactBounce bounce = BounceOn(new SceneObject("Cube"));
        // Nothing may move until Bounce() is called.
        fixture.Step(10);
        Assert.Equal(Base, bounce.Transform.LocalScale);

        bounce.Bounce();
        fixture.Step();
        AssertScale(0.618f, bounce);

        // Sixty steps of 1/60 leave a rounding crumb of the timer, hence one more.
        fixture.Step(60);
        Assert.Equal(0f, bounce.reactAnimTime);
        Vector3 settled = bounce.Transform.LocalScale;
        // The wobble dies down without landing exactly on the base, so the resting scale is held
        // to within 0.1 percent of it.
        Assert.InRange((settled - Base).Length() / Base.Length(), 0f, 0.001f);

        fixture.Step(30);
        Assert.Equal(settled, bounce.Transform.LocalScale);
    }

    [Fact]
    public void A_bounce_mid_way_restarts_from_the_squash_and_a_faster_speed_ends_sooner()
    {
        using var fixture = new FrameworkWorld();
        ReactBounce bounce = BounceOn(new SceneObject("Cube"));
        bounce.animSpeed = 2f;
        bounce.Bounce();
        // At speed 2 the bounce lasts half a second, so 15 steps reach its middle. The check below
        // makes sure the scale has left 0.618; otherwise the restart would prove nothing.
        fixture.Step(15);
        Assert.NotEqual(0.618f, bounce.Transform.LocalScale.X / Base.X, 3);

        bounce.Bounce();
        fixture.Step();
        AssertScale(0.618f, bounce);

        // With the step above this makes 31 frames, enough at speed 2 but only about half a bounce
        // at speed 1.
        fixture.Step(30);
        Assert.Equal(0f, bounce.reactAnimTime);
    }

    [Fact]
    public void An_instance_of_a_template_bounces_around_the_templates_scale_even_if_the_caller_rescales_it()
    {
        using var fixture = new FrameworkWorld();
        fixture.World.Resources.RegisterTemplate("Bag", bag =>
        {
            bag.Transform.LocalScale = Base;
            bag.Attach<ReactBounce>();
        });

        SceneObject instance = fixture.World.Clone(fixture.World.Resources.LoadTemplate("Bag")!);
        // The base comes from the template, so X squashes to 2 * 0.618 = 1.236 and not to 5 *
        // 0.618 = 3.09.
        instance.Transform.LocalScale = Vector3.One * 5f;
        ReactBounce bounce = instance.Get<ReactBounce>()!;
        bounce.Bounce();
        fixture.Step();

        AssertScale(0.618f, bounce);
    }

    private static ReactBounce BounceOn(SceneObject cube)
    {
        // The scale has to be set before attaching, so that the component takes it as its base.
        cube.Transform.LocalScale = Base;
        return cube.Attach<ReactBounce>();
    }

    private static void AssertScale(float factor, ReactBounce bounce)
    {
        Vector3 scale = bounce.Transform.LocalScale;
        Assert.Equal(Base.X * factor, scale.X, 4);
        Assert.Equal(Base.Y * factor, scale.Y, 4);
        Assert.Equal(Base.Z * factor, scale.Z, 4);
    }
}
