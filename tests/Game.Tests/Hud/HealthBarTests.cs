/*
 * Checks a world-space health bar that shows itself for a positive fraction, scales and fades over
 * time and turns with the main camera. The constructor sets up the tagged camera, MakeBar builds a
 * bar under a holder, and Step advances the frames in which the animation runs. Status, fill and
 * holder placement change at once in the call, while scale and alpha need frames. HideAll is
 * static and acts on all bars together, so Dispose releases it again.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Hud;

public sealed class HealthBarTests : IDisposable
{
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// Differs from the scale that a shown bar gives its holder, so the tests can tell whether the
    /// holder was touched.
    /// </summary>
    private static readonly Vector3 HolderScale = new(0.5f, 0.5f, 0.5f);
    private readonly World _world = new();
    private readonly Camera _camera;

    public HealthBarTests()
    {
        var eye = new SceneObject(_world, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(2f, 4f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        _camera = eye.Attach<Camera>();
    }

    public void Dispose()
    {
        // The hide flag is static and would outlive this world. Releasing it here keeps a test
        // that fails halfway from leaving the bars of later tests hidden.
        HealthBar.HideAll(false);
        _world.Shutdown();
    }

    /// <summary>
    /// The bar rescales and moves its parent when it is shown, so it needs a holder of its own
    /// between it and the character. The group starts at alpha 0, matching a hidden bar.
    /// </summary>
    private HealthBar MakeBar(string name = "Cleaner")
    {
        var character = new SceneObject(_world, name);
        var holder = new SceneObject(_world, "Bar Holder", character.Transform);
        holder.Transform.LocalScale = HolderScale;
        holder.Transform.LocalPosition = new Vector3(0.25f, 2f, 0f);
        var barObject = new SceneObject(_world, "Bar", holder.Transform);
        barObject.Attach<UiRect>().SizeBeyondAnchors = new Vector2(8f, 1f);
        barObject.Attach<UiCanvas>().Mode = CanvasMode.InWorld;
        UiGroup group = barObject.Attach<UiGroup>();
        group.Alpha = 0f;
        var panelObject = new SceneObject(_world, "Layout Panel", barObject.Transform);
        UiRect panel = panelObject.Attach<UiRect>();
        panelObject.Attach<UiImage>();
        return barObject.Attach<HealthBar>(b =>
        {
            b._canvasGroup = group;
            b._layoutPanel = panel;
        });
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(FRAME);
        }
    }

    /// <summary>
    /// Zero and below hide the bar and anything above shows it. The fill is the X scale of the
    /// panel and is not limited, so 1.5 draws it half as wide again.
    /// </summary>
    [Theory]
    [InlineData(0f, HealthBar.DisplayStatus.Hidden)]
    [InlineData(-0.25f, HealthBar.DisplayStatus.Hidden)]
    [InlineData(0.5f, HealthBar.DisplayStatus.Showing)]
    [InlineData(1.5f, HealthBar.DisplayStatus.Showing)]
    public void A_fraction_sets_the_unclamped_fill_and_shows_the_bar_only_above_zero(float frac, HealthBar.DisplayStatus status)
    {
        HealthBar bar = MakeBar();
        Transform holder = bar.Transform.Parent!;
        bar.SetHealthFrac(frac);

        Assert.Equal(status, bar.GetStatus());
        Assert.Equal(frac, bar._layoutPanel!.Transform.LocalScale.X);
        Assert.Equal(1f, bar._layoutPanel.Transform.LocalScale.Y);
        bool shown = status == HealthBar.DisplayStatus.Showing;
        // Showing replaces the holder's scale and sets its height to 1.44 but keeps its X and Z. A
        // bar that was never shown leaves the holder as it was.
        Assert.Equal(shown ? new Vector3(0.18f, 1f, 0.18f) : HolderScale, holder.LocalScale);
        Assert.Equal(shown ? new Vector3(0.25f, 1.44f, 0f) : new Vector3(0.25f, 2f, 0f), holder.LocalPosition);
    }

    [Fact]
    public void A_shown_bar_grows_to_0_98_in_a_quarter_second_fades_in_over_half_and_faces_away_from_the_camera()
    {
        HealthBar bar = MakeBar();
        Step(3);
        Assert.Equal(Vector3.Zero, bar.Transform.LocalScale);
        Assert.Equal(0f, bar._canvasGroup!.Alpha);

        bar.SetHealthFrac(0.5f);
        int grown = 0;
        for (int frame = 1; frame <= 30; frame++)
        {
            Step(1);
            if (frame == 15)
            {
                // Fifteen frames are a quarter of a second, half of the half-second fade, so alpha
                // is 0.5.
                Assert.Equal(0.5f, bar._canvasGroup.Alpha, 3);
            }

            // The exact comparison works only because the growth ends on 0.98 itself and does not
            // merely come close. The zero test records just the first such frame.
            if (grown == 0 && bar.Transform.LocalScale.X == 0.98f)
            {
                grown = frame;
            }
        }

        // The growth starts each frame from the shown (0.98) scale, so it takes a little more than 15 frames.
        Assert.InRange(grown, 15, 20);
        Assert.Equal(1f, bar._canvasGroup.Alpha, 4);
        Step(60);
        Assert.Equal(new Vector3(0.98f, 0.98f, 0.98f), bar.Transform.LocalScale);
        Vector3 forward = bar.Transform.Forward;
        // The bar's forward points against the camera's forward, compared with a small tolerance
        // for rounding in the rotation.
        Assert.True(Vector3.Distance(-_camera.Transform.Forward, forward) < 1e-3f, $"forward {forward}");
    }

    [Fact]
    public void Hide_all_fades_out_every_bar_whatever_its_status_and_letting_go_brings_them_back()
    {
        HealthBar first = MakeBar("First");
        HealthBar second = MakeBar("Second");
        first.SetHealthFrac(1f);
        second.SetHealthFrac(0.3f);
        // Forty frames cover both the quarter-second growth and the half-second fade, so both bars
        // are fully shown before they are hidden.
        Step(40);

        HealthBar.HideAll(true);
        Step(30);
        foreach (HealthBar bar in new[] { first, second })
        {
            // Hiding all bars works on top of the status without changing it. That is why letting
            // go brings them back with no new call to Show.
            Assert.Equal(HealthBar.DisplayStatus.Showing, bar.GetStatus());
            Assert.Equal(0f, bar._canvasGroup!.Alpha);
            Assert.Equal(Vector3.Zero, bar.Transform.LocalScale);
        }

        HealthBar.HideAll(false);
        Step(30);
        Assert.Equal(1f, first._canvasGroup!.Alpha);
        Assert.Equal(0.98f, second.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The holder is placed only on the change from hidden to showing. Repeated calls while shown
    /// keep a later change to it, and only Hide followed by Show applies the placement again.
    /// </summary>
    [Fact]
    public void Showing_again_while_shown_leaves_a_parent_that_was_changed_since_alone()
    {
        HealthBar bar = MakeBar();
        bar.SetHealthFrac(0.4f);
        Transform holder = bar.Transform.Parent!;
        holder.LocalScale = Vector3.One * 2f;
        holder.LocalPosition = new Vector3(0f, 3f, 0f);

        bar.SetHealthFrac(0.7f);
        bar.Show();

        Assert.Equal(Vector3.One * 2f, holder.LocalScale);
        Assert.Equal(new Vector3(0f, 3f, 0f), holder.LocalPosition);
        bar.Hide();
        bar.Show();
        Assert.Equal(new Vector3(0.18f, 1f, 0.18f), holder.LocalScale);
    }

    [Fact]
    public void A_world_space_helper_hands_its_canvas_the_main_camera()
    {
        var sign = new SceneObject(_world, "Sign");
        sign.Attach<UiRect>();
        UiCanvas canvas = sign.Attach<UiCanvas>();
        canvas.Mode = CanvasMode.InWorld;
        sign.Attach<WorldSpaceUI>(w => w._canvas = canvas);

        // The camera is expected as soon as the helper is attached, with no frame run in between.
        Assert.Same(_camera, canvas.Camera);
    }
}
