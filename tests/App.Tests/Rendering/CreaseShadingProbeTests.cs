/*
 * Renders the same small room three times and compares colours read from the screenshots. Render
 * opens a window, builds the room, steps the world until a screenshot is written, then reads two
 * chosen points and a coarse grid from the file into a Shot. The test compares the three shots and
 * their counts of logged errors. Each window is closed before the next one opens.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using QuelmEngine;

namespace App.Tests.Rendering;

/// <summary>
/// Renders a cube on a floor in a real window with the camera's crease effect off, on, and on without its shader, and
/// compares a pixel in the crease where the cube meets the floor with one on open floor.
/// </summary>
public sealed class CreaseShadingProbeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The cube's front face is at z = -0.5 and the floor's top at y = 0, so this point lies 0.06
    /// in front of the face and 0.01 above the floor.
    /// </summary>
    private static readonly Vector3 Crease = new(0f, 0.01f, -0.56f);
    /// <summary>
    /// On the floor's top, 2.1 to the side of the cube, where the crease should have almost no
    /// influence.
    /// </summary>
    private static readonly Vector3 OpenFloor = new(2.6f, 0f, -2.2f);

    private enum Effect
    {
        Off,
        On,
        /// <summary>
        /// The effect is attached to the camera but its shader is never registered.
        /// </summary>
        ShaderMissing,
    }

    [SkippableFact]
    public void The_effect_darkens_the_crease_leaves_open_floor_nearly_alone_and_without_its_shader_changes_nothing()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        Shot off = Render(Effect.Off);
        Shot on = Render(Effect.On);
        Shot missing = Render(Effect.ShaderMissing);

        Assert.True(Brightness(on.Crease) < Brightness(off.Crease) - 0.04f, $"crease {on.Crease} with the effect, {off.Crease} without");
        // The open floor may shift by up to 0.03 either way, less than the 0.04 by which the
        // crease must darken.
        Assert.InRange(MathF.Abs(Brightness(on.Open) - Brightness(off.Open)), 0f, 0.03f);
        Assert.Equal(off.Grid, missing.Grid);
        Assert.Equal(0, off.Errors);
        Assert.Equal(0, on.Errors);
        // Exactly one error although six frames are stepped: the missing shader is reported once,
        // not on each frame.
        Assert.Equal(1, missing.Errors);
    }

    private static float Brightness(ColorF c) => (c.R + c.G + c.B) / 3f;

    private sealed record Shot(ColorF Crease, ColorF Open, ColorF[] Grid, int Errors);

    private static Shot Render(Effect effect)
    {
        FrameworkStatics.ResetAll();
        string path = Path.Combine(Path.GetTempPath(), $"crease-probe-{effect}-{Environment.ProcessId}.png");
        Vector3 creaseAt, openAt;
        int errors;
        using (Platform.Diagnostics.CaptureLog log = Platform.Diagnostics.Log.Capture())
        {
            using (var host = new RaylibHost("crease probe", Width, Height))
            {
                var world = new World(new WorldOptions { Host = host }).MakeCurrent();
                // Registered before BuildRoom attaches the effect, and left out for the one case
                // that must manage without it.
                if (effect != Effect.ShaderMissing)
                {
                    OcclusionVibranceShader.Register(world.Shaders);
                }

                Camera camera = BuildRoom(world, effect != Effect.Off);
                for (int i = 0; i < 5; i++)
                {
                    world.Step(1f / 60f);
                }

                // Projected while the world and its window still exist; the picture is read only
                // after both are gone.
                creaseAt = camera.WorldToScreenPoint(Crease);
                openAt = camera.WorldToScreenPoint(OpenFloor);
                // The request comes before one more step, and that step's frame is the one saved.
                host.RequestScreenshot(path);
                world.Step(1f / 60f);
            }

            // Read after the host is disposed, so errors logged while closing count too.
            errors = log.Count(Platform.Diagnostics.LogLevel.Error);
        }

        using var frame = new FramePixels(path, Width, Height);
        var grid = new List<ColorF>();
        // Samples the centres of 80-pixel squares: 9 rows of 16 columns, 144 colours in all.
        for (int y = 40; y < Height; y += 80)
        {
            for (int x = 40; x < Width; x += 80)
            {
                grid.Add(frame.At(x, y));
            }
        }

        var shot = new Shot(At(frame, creaseAt), At(frame, openAt), grid.ToArray(), errors);
        File.Delete(path);
        return shot;
    }

    /// <summary>
    /// Screen points count y from the bottom and image rows from the top, so screen y 0 is row 719.
    /// The casts drop the fraction.
    /// </summary>
    private static ColorF At(FramePixels frame, Vector3 screen) => frame.At((int)screen.X, Height - 1 - (int)screen.Y);

    private static Camera BuildRoom(World world, bool withEffect)
    {
        var sun = new SceneObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.Attach<DirectionalLight>();
        // Centred at -0.05 with a thickness of 0.1, the floor has its top at y = 0, exactly where
        // the cube's underside is.
        Box(world, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(12f, 0.1f, 12f), new ColorF(0.95f, 0.91f, 0.84f));
        Box(world, "Cube", new Vector3(0f, 0.5f, 0f), Vector3.One, new ColorF(0.98f, 0.55f, 0.50f));

        var eye = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 2.6f, -4.5f);
        eye.Transform.LookAt(new Vector3(0f, 0.3f, 0f));
        Camera camera = eye.Attach<Camera>(c => c.Background = new ColorF(0.64f, 0.82f, 0.97f));
        if (withEffect)
        {
            eye.Attach<SSAO_GI_VIBRANCE>();
        }

        return camera;
    }

    private static void Box(World world, string name, Vector3 position, Vector3 scale, ColorF color)
    {
        var box = new SceneObject(world, name);
        box.Transform.Position = position;
        box.Transform.LocalScale = scale;
        box.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Box);
            r.Material = new Material(color);
            // A shadow blob could darken the floor by the cube as well; without it the crease
            // shows the effect alone.
            r.CastsShadowBlob = false;
        });
    }
}
