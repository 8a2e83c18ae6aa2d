/*
 * Checks that RotateUIElement turns an object about its own z axis during physics steps, with
 * speed counted in full turns per second.
 */
using System.Numerics;
using Platform;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class RotateUIElementTests
{
    [Theory]
    [InlineData(0.25f, 90f)]
    [InlineData(0.5f, 180f)]
    [InlineData(-0.25f, 270f)]
    [InlineData(1f, 0f)]
    public void Fifty_physics_steps_turn_it_speed_turns_about_its_own_z(float speed, float expectedZ)
    {
        using var fixture = new FrameworkWorld();
        var spinner = new SceneObject("Spinner");
        // The tilt about X tells the object's own z axis from the parent's: turning about the
        // latter would not leave X at 30 and Y at 0.
        spinner.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        spinner.Attach<RotateUIElement>(r => r.speed = speed);

        // 50 steps of 0.02 s are one second, so a speed of 0.25 gives 90 degrees and -0.25 gives
        // -90, read as 270.
        fixture.Step(50, 0.02f);

        Assert.Equal(50, fixture.World.Time.PhysicsStepCount);
        Vector3 euler = spinner.Transform.LocalEulerAngles;
        Assert.Equal(30f, euler.X, 2);
        Assert.Equal(0f, euler.Y, 2);
        // Compared as a wrapped difference, because a full turn may read as 359.99 instead of 0.
        Assert.True(MathF.Abs(Platform.Maths.Interp.DeltaAngle(euler.Z, expectedZ)) < 0.05f, $"z is {euler.Z}");
    }
}
