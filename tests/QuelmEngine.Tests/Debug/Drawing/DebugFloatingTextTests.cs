/*
 * Drives floating labels through whole frames and checks both what a viewer would see and what the
 * pool holds afterwards. Each test puts its draws in the caller's Update hook and steps the world;
 * the Gui hook set in the constructor then appends one list of label snapshots to _seen for that
 * frame. Shown finds the labels through the pool's active children, so the snapshots and the
 * counts read after a step describe two moments of the same frame. The template has to be
 * registered before the first draw, except in the test about its absence.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine.Tests.Debug.Drawing;

/// <summary>
/// Floating labels seen from a GUI hook, which runs after rendering and before the end-of-frame waits that take the
/// labels back, and the pool seen after each frame.
/// </summary>
public sealed class DebugFloatingTextTests : IDisposable
{
    private readonly DrawingWorld _w = new();
    private readonly Transform _camera;
    /// <summary>
    /// One inner list per stepped frame. DrawingWorld's constructor takes its own step before the
    /// Gui hook is set, so index 0 is the first frame the test steps itself.
    /// </summary>
    private readonly List<List<Seen>> _seen = new();

    public DebugFloatingTextTests()
    {
        _camera = _w.Camera.Transform;
        _camera.Position = new Vector3(0f, 2f, -10f);
        _camera.LookAt(Vector3.Zero);
        // Copies each label's values and runs the query at once with ToList. Keeping the labels,
        // or a lazy query, would read them after the frame's end had switched them off and reset
        // their positions.
        _w.Caller.Gui = () => _seen.Add(Shown().Select(l => new Seen(l.Transform.Position, l.Transform.Rotation, l._uiText!.Text, l._uiText.Color)).ToList());
    }

    private readonly record struct Seen(Vector3 Position, Quaternion Rotation, string Text, ColorF Color);

    public void Dispose() => _w.Dispose();

    private void WithTemplate() => DebugFloatingTextTemplate.Register(_w.World.Resources);

    private static DebugFloatingTextPool Pool => DebugFloatingTextPool._pInstance;

    /// <summary>
    /// Unused labels stay as inactive children of the pool, so activity in the hierarchy tells a
    /// shown label from a waiting one. The order is that of the pool's children.
    /// </summary>
    private static List<DebugFloatingText> Shown() =>
        Pool.Transform.Children.Where(c => c.Owner.IsActiveInHierarchy).Select(c => c.Owner.Get<DebugFloatingText>()!).ToList();

    [Fact]
    public void A_label_drawn_once_in_an_update_shows_placed_with_its_text_and_colour_in_that_frame_only()
    {
        WithTemplate();
        int frame = 0;
        _w.Caller.Update = () =>
        {
            // The post-increment lets only the first frame draw; the second step runs with no
            // draws and must show nothing.
            if (frame++ == 0)
            {
                DebugFloatingText.Draw(new Vector3(1f, 2f, 3f), Vector3.Zero, "x 1.25", ColorF.Yellow, _camera);
                DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, null, ColorF.Red, null);
            }
        };

        _w.Fw.Step();
        // Read between the two steps, so a zero here proves that the labels came back at the end
        // of the very frame that drew them.
        int outAfterFirst = Pool._pActiveCount;
        _w.Fw.Step();

        Assert.Equal(new[] { new Vector3(1f, 2f, 3f), Vector3.Zero }, _seen[0].Select(s => s.Position));
        Assert.Equal(new[] { ("x 1.25", ColorF.Yellow), ("", ColorF.Red) }, _seen[0].Select(s => (s.Text, s.Color)));
        Assert.Equal(0, outAfterFirst);
        Assert.Empty(_seen[1]);
        // A returned label is inactive and its local position is back at zero, which covers the
        // one that was drawn at (1, 2, 3).
        Assert.All(Pool.Transform.Children, c => Assert.Equal((false, Vector3.Zero), (c.Owner.Active, c.LocalPosition)));
        Assert.Equal(16, Pool._pPoolSize);
        Assert.Equal("DebugFloatingText (Clone)", Pool.Transform.Children[0].Owner.Name);
    }

    [Fact]
    public void A_label_drawn_every_frame_stays_shown()
    {
        WithTemplate();
        _w.Caller.Update = () => DebugFloatingText.Draw(Vector3.One, Vector3.Zero, "steady", ColorF.White, _camera);

        _w.Fw.Step(20);

        Assert.All(_seen, s => Assert.Equal("steady", Assert.Single(s).Text));
        // Assert.All passes on an empty list, so the count proves that the Gui hook really ran in
        // all 20 frames.
        Assert.Equal(20, _seen.Count);
    }

    [Fact]
    public void Seventeen_labels_in_one_frame_double_the_pool_with_its_error_and_all_come_back()
    {
        WithTemplate();
        _w.Caller.Update = () =>
        {
            // One more than the 16 labels the pool starts with, so the last draw forces a single
            // doubling to 32.
            for (int i = 0; i < 17; i++)
            {
                DebugFloatingText.Draw(new Vector3(i, 0f, 0f), Vector3.Zero, "n", ColorF.White, _camera);
            }
        };

        _w.Fw.Step();

        Assert.Equal(17, _seen[0].Count);
        Assert.Equal(32, Pool._pPoolSize);
        Assert.Equal(0, Pool._pActiveCount);
        Assert.Equal(new[] { "Pool size increased: DebugFloatingTextPool" }, _w.Fw.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void A_camera_space_offset_follows_the_cameras_own_up_when_the_camera_is_rolled()
    {
        WithTemplate();
        // Replaces the rotation that LookAt gave in the constructor. After a quarter roll the
        // camera's up lies level, so an offset of two units up moves the label sideways from (1,
        // 1, 1) instead of lifting it to (1, 3, 1).
        _camera.Rotation = Rotations.FromEuler(0f, 0f, 90f);
        _w.Caller.Update = () => DebugFloatingText.Draw(new Vector3(1f, 1f, 1f), Vector3.UnitY * 2f, "up", ColorF.White, _camera);

        _w.Fw.Step();

        Vector3 up = _camera.Up;
        // Guards the premise: if up still pointed along Y, camera space and world space would give
        // the same position and the next check would prove nothing.
        Assert.True(MathF.Abs(up.Y) < 1e-5f, $"the rolled camera's up is {up}");
        AssertNear(new Vector3(1f, 1f, 1f) + up * 2f, _seen[0][0].Position);
    }

    [Fact]
    public void Labels_face_their_camera_after_it_moves_in_an_update_and_keep_their_last_turn_without_one()
    {
        WithTemplate();
        var mover = new SceneObject(_w.World, "Mover").Attach<DrawingWorld.Hooks>();
        _w.Caller.Update = () => DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "cam", ColorF.White, _camera);
        _w.Fw.Step();

        // Every instance is out, new ones and the one that already knows this camera; the camera turns after the draws.
        _w.Caller.Update = () =>
        {
            for (int i = 0; i < 16; i++)
            {
                DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "cam", ColorF.White, _camera);
            }
        };
        mover.Update = () => _camera.RotateAboutWorldAxis(Vector3.UnitY, 30f);
        _w.Fw.Step();
        // The camera now stays still and the last draw passes no camera, so the label can only
        // show the turn it already had.
        mover.Update = null;
        _w.Caller.Update = () => DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "none", ColorF.White, null);
        _w.Fw.Step();

        Assert.Equal(16, _seen[1].Count);
        Assert.All(_seen[1], s =>
        {
            // Forward and up together fix the whole rotation; forward alone would let a label
            // rolled about its view axis pass.
            AssertNear(_camera.Forward, Vector3.Transform(Vector3.UnitZ, s.Rotation));
            AssertNear(_camera.Up, Vector3.Transform(Vector3.UnitY, s.Rotation));
        });
        Seen kept = Assert.Single(_seen[2]);
        // All 16 labels had the same turn, so it does not matter which of them the pool hands out
        // now. The dot product of equal unit quaternions is 1, and 0.99999 allows a difference of
        // about half a degree.
        Assert.True(Quaternion.Dot(_seen[1][0].Rotation, kept.Rotation) > 0.99999f, $"kept {kept.Rotation}, faced {_seen[1][0].Rotation}");
    }

    [Fact]
    public void Without_the_template_a_hundred_frames_of_labels_log_nothing_after_the_pools_preparation_and_show_nothing()
    {
        _w.Caller.Update = () => DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "lost", ColorF.White, _camera);

        _w.Fw.Step(100);

        // Compares the entire log, so a message repeated by any later draw in the hundred frames
        // would fail the test.
        Assert.Equal(new[] { "[Resources] No template at \"DebugFloatingText\"." }, _w.Fw.Log.Texts);
        Assert.False(Pool._pIsInitialised);
        Assert.Equal(0, Pool.Transform.ChildCount);
        Assert.All(_seen, Assert.Empty);
    }

    /// <summary>
    /// Switch compares against the first string literally and treats any other value as the
    /// disabled component, so the two texts have to be kept in step.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "object inactive", "component disabled" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void A_pool_switched_off_keeps_its_labels_out_and_switched_on_again_takes_them_back_each_frame(string switchOff)
    {
        WithTemplate();
        _w.Caller.Update = () => DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "t", ColorF.White, _camera);
        _w.Fw.Step();

        Switch(on: false);
        _w.Fw.Step(3);
        // The count was zero when the pool went off; three frames then take out one label each and
        // none returns, which gives 3. The next step draws a fourth, and all four have to come
        // back.
        int outWhileOff = Pool._pActiveCount;
        Switch(on: true);
        _w.Fw.Step();

        Assert.Equal(3, outWhileOff);
        Assert.Equal(0, Pool._pActiveCount);

        void Switch(bool on)
        {
            if (switchOff == "object inactive")
            {
                Pool.Owner.Active = on;
            }
            else
            {
                Pool.Enabled = on;
            }
        }
    }

    [Fact]
    public void The_pool_survives_a_scene_load_and_goes_on_showing_labels()
    {
        WithTemplate();
        // Keeps the caller through the load, so its Update hook goes on drawing in the next scene.
        // The draw passes no camera and so does not lean on one from the old scene.
        _w.Caller.Owner.KeepAcrossLoads();
        _w.Caller.Update = () => DebugFloatingText.Draw(Vector3.One, Vector3.Zero, "after", ColorF.White, null);
        _w.Fw.Step();
        DebugFloatingTextPool before = Pool;

        _w.Fw.LoadScene("Next", static _ => { });
        _w.Fw.Step(2);

        Assert.True(before.IsAlive);
        Assert.Same(before, Pool);
        Assert.Equal("after", Assert.Single(_seen[^1]).Text);
        Assert.Equal(0, Pool._pActiveCount);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because positions and directions worked out
    /// through rotations carry rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
