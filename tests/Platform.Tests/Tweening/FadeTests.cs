/*
 * Plays alpha fades on a UI group and an image, stepping the world by hand to see which tweens
 * end, which carry on and which report completion.
 */
using System.Numerics;
using Platform.Tests.Support;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Tweening;

public sealed class FadeTests : WorldTest
{
    [Fact]
    public void A_new_group_fade_replaces_the_running_one_from_the_current_alpha()
    {
        UiGroup group = new SceneObject(World, "Hidden group").Attach<UiGroup>();
        int completions = 0;
        group.TweenAlpha(0f, 1f).Curved(Curve.Linear).WhenDone(() => completions++);
        World.Step(0.25f);
        Assert.Equal(0.75f, group.Alpha, 4);
        // The second fade starts from 0.75, so half of its 0.5 s gives 0.75 + 0.25 / 2 = 0.875;
        // the fade it replaces ends without reporting completion.
        group.TweenAlpha(1f, 0.5f).Curved(Curve.Linear);
        World.Step(0.25f);
        Assert.Equal(0.875f, group.Alpha, 4);
        World.Step(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Completing_an_images_fades_leaves_its_transforms_tweens_running()
    {
        var item = new SceneObject(World, "Item");
        UiImage image = item.Attach<UiImage>();
        int fadeDone = 0;
        image.TweenAlpha(0.2f, 1f).WhenDone(() => fadeDone++);
        item.Transform.TweenScale(new Vector3(3f, 3f, 3f), 1f);
        World.Step(0.1f);
        TweenRunner.Of(World).FinishAllOn(image);
        Assert.Equal(1, fadeDone);
        Assert.Equal(0.2f, image.Color.A);
        Assert.True(item.Transform.LocalScale.X < 3f);
        // With the earlier 0.1 s these steps make up the scale tween's full second.
        World.Step(0.3f);
        World.Step(0.3f);
        World.Step(0.3f);
        Assert.Equal(new Vector3(3f, 3f, 3f), item.Transform.LocalScale);
    }
}
