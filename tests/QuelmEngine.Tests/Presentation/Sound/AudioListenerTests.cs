/*
 * Checks which SoundListener is enabled when several compete, and how the sound service's own
 * listener is found and moved. Listeners built by the Listener helper carry an
 * AudioListenerPriority, and enabling or disabling that component re-decides the winner at once,
 * without a frame step. The follow tests do need a step, because the service copies the target's
 * transform after the late update.
 */
using System.Numerics;
using Platform;
using Platform.Audio;

namespace QuelmEngine.Tests.Presentation.Sound;

public sealed class AudioListenerTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Only_the_highest_priority_listener_is_enabled_and_disabling_it_hands_over()
    {
        SoundListener low = Listener("Low", 1);
        SoundListener high = Listener("High", 5);
        AudioListenerPriority highPriority = high.Owner.Get<AudioListenerPriority>()!;
        Assert.Equal((false, true), (low.Enabled, high.Enabled));

        // Disabling the priority component alone must also switch off its listener, otherwise both
        // would be enabled after the hand-over.
        highPriority.Enabled = false;
        Assert.Equal((true, false), (low.Enabled, high.Enabled));

        highPriority.Enabled = true;
        Assert.Equal((false, true), (low.Enabled, high.Enabled));

        high.Owner.Active = false;
        Assert.True(low.Enabled);
    }

    [Fact]
    public void A_priority_on_an_object_without_a_listener_logs_the_error_and_removes_itself()
    {
        var bare = new SceneObject(_world.World, "Bare");
        bare.Attach<AudioListenerPriority>();

        Assert.Null(bare.Get<AudioListenerPriority>());
        Assert.Equal(1, _world.Errors("There is no AudioListener attached to this object"));
    }

    [Fact]
    public void The_service_listener_takes_the_follow_targets_position_and_rotation_after_the_late_update()
    {
        SoundListener listener = _world.Facade._pListener!;
        Assert.Equal("Listener", listener.Owner.Name);
        var camera = new SceneObject(_world.World, "Camera");
        camera.Attach<MakeAudioListenerFollowThisOnAwake>();
        Assert.Same(camera.Transform, SoundFacade._pAudioListenerFollowTransform);
        // The mover changes the camera during the late update of the same step, so a listener that
        // copied the transform earlier would still hold the old place.
        var mover = camera.Attach<LateMover>();
        mover.To = new Vector3(3f, 1f, -2f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        mover.Turn = turn;

        _world.Step();

        Assert.Equal(new Vector3(3f, 1f, -2f), listener.Transform.Position);
        // A dot product near 1 means equal unit rotations while tolerating rounding.
        Assert.True(Quaternion.Dot(turn, listener.Transform.Rotation) > 0.9999f);

        // With the target gone the listener must keep its last position rather than fail or jump
        // back to the origin.
        camera.DestroyNow();
        _world.Step();
        Assert.Equal(new Vector3(3f, 1f, -2f), listener.Transform.Position);
    }

    [Fact]
    public void A_placed_listener_child_is_kept_and_given_a_listener()
    {
        // The child is placed without a SoundListener, so the service has to add one to it; the
        // single-child check shows that no second object of that name was created.
        using var world = new SoundWorld(f => new SceneObject(f.World, "Listener", f.Transform));

        SceneObject child = world.Facade.Transform.FindChild("Listener")!.Owner;
        Assert.Same(child.Get<SoundListener>(), world.Facade._pListener);
        Assert.Single(world.Facade.Transform.Children, c => c.Name == "Listener");
    }

    private SoundListener Listener(string name, int priority)
    {
        // The listener is attached before the priority, because a priority that finds no listener
        // logs an error and removes itself.
        var host = new SceneObject(_world.World, name);
        SoundListener listener = host.Attach<SoundListener>();
        host.Attach<AudioListenerPriority>(p => p._priority = priority);
        return listener;
    }

    /// <summary>Moves its object in the late update, so only a follow after the late updates sees the new place.</summary>
    public sealed class LateMover : Component
    {
        public Vector3 To;
        public Quaternion Turn = Quaternion.Identity;

        protected override void OnLateFrame() => Transform.SetPositionAndRotation(To, Turn);
    }
}
