/*
 * Checks two growth effects started by Grow(). ReactGrow keeps a column squashed in Y until then,
 * wobbles its height and local position, and afterwards eases the axes onto the base scale.
 * ReactGrowOriginalAspect leaves the transform scale at one and works on the rectangle's size
 * instead, returning the height to the size it recorded.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class ReactGrowTests
{
    private static readonly Vector3 Base = new(2f, 3f, 1.5f);

    [Fact]
    public void A_column_starts_squashed_and_grows_back_lifted_then_settles_on_its_base()
    {
        using var fixture = new FrameworkWorld();
        var column = new SceneObject("Column");
        column.Transform.LocalScale = Base;
        column.Transform.LocalPosition = new Vector3(1f, 5f, 0f);
        ReactGrow grow = column.Attach<ReactGrow>();
        fixture.Step(5);
        // Before Grow() the column waits at 0.382 of its height, 3 * 0.382 = 1.146, with X and Z
        // untouched.
        Assert.Equal(new Vector3(Base.X, Base.Y * 0.382f, Base.Z), column.Transform.LocalScale);

        grow.Grow();
        fixture.Step();
        Assert.Equal(Base.Y * 0.618f, column.Transform.LocalScale.Y, 4);
        // The position drops by the missing share of the scale, 1 - 0.618 = 0.382 units. It is not
        // multiplied by the base height, which would give 1.146.
        Assert.Equal(5f - 0.382f, column.Transform.LocalPosition.Y, 4);
        Assert.Equal(Base.X, column.Transform.LocalScale.X);

        fixture.Step(120);
        Assert.InRange(MathF.Abs(column.Transform.LocalScale.Y - Base.Y) / Base.Y, 0f, 0.01f);
        Assert.Equal(5f, column.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void After_the_wobble_every_axis_eases_onto_a_new_base_scale()
    {
        using var fixture = new FrameworkWorld();
        var column = new SceneObject("Column");
        ReactGrow grow = column.Attach<ReactGrow>();
        grow.SetBaseScale(Base);
        grow.Grow();
        fixture.Step(60);
        // X still has its initial scale of 1 after a second: the wobble drives only the height,
        // and the other axes ease to the new base later.
        Assert.Equal(1f, column.Transform.LocalScale.X);

        fixture.Step(90);
        Assert.Equal(Base.X, column.Transform.LocalScale.X, 3);
        Assert.Equal(Base.Z, column.Transform.LocalScale.Z, 3);
        Assert.Equal(Base.Y, column.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void The_original_aspect_grow_wobbles_the_rectangle_and_eases_its_height_back_to_the_recorded_size()
    {
        using var fixture = new FrameworkWorld(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var canvas = new SceneObject("Canvas");
        canvas.Attach<UiRect>();
        canvas.Attach<UiCanvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        UiRect rect = panel.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(200f, 80f));
        ReactGrowOriginalAspect grow = panel.Attach<ReactGrowOriginalAspect>();
        fixture.Step();
        Assert.Equal(new Vector2(200f, 80f), grow.baseRectSize);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        grow.Grow();
        fixture.Step();
        Assert.Equal(0.618f * 200f, rect.Width, 3);
        // Height starts from 0.618 * 80 = 49.44 but is already being eased towards 80 in the same
        // frame, so it lies strictly above that, unlike the width.
        Assert.InRange(rect.Height, 0.618f * 80f + 0.01f, 80f);

        fixture.Step(60);
        Assert.Equal(0f, grow.reactAnimTime);
        // Axis 1 is height and axis 0 is width. Both are disturbed after the timer has ended, to
        // show that only the height is pulled back while the width stays at 150.
        rect.SetAxisSize(1, 30f);
        rect.SetAxisSize(0, 150f);
        fixture.Step(60);
        Assert.Equal(80f, rect.Height, 1);
        Assert.Equal(150f, rect.Width);
        Assert.Equal(1f, panel.Transform.LocalScale.Y, 3);
    }
}
