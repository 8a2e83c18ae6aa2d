/*
 * Checks the life cycle of the SSAO_GI_VIBRANCE camera effect. Enabling it looks for a camera on
 * the same object and for its shader, requests a depth texture and creates a material; disabling
 * it destroys that material. While it is active, each render copies the public fields into the
 * material's properties. The tests attach it to a camera in a headless world, with the shader
 * registered or left out, and read back the material and the error log.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class SSAO_GI_VIBRANCETests
{
    /// <summary>
    /// Serves as both vertex and fragment source. The tests read only material properties, so the
    /// shader body has nothing to compute.
    /// </summary>
    private const string Passthrough = "#version 330\nvoid main() {}";

    [Fact]
    public void Set_up_asks_the_camera_for_depth_and_makes_a_material_that_disabling_destroys_at_once()
    {
        using var fixture = Fixture(withShader: true);
        Camera camera = MainCamera(out SceneObject cameraObject);
        // Set before attaching, to show that requesting depth does not alter the camera's own
        // clear mode.
        camera.Clear = CameraClear.DepthOnly;
        SSAO_GI_VIBRANCE effect = cameraObject.Attach<SSAO_GI_VIBRANCE>();

        Assert.True(effect.isInit);
        Assert.True(camera.ProducesDepthTexture);
        Assert.Equal(CameraClear.DepthOnly, camera.Clear);
        Material made = effect.material!;
        Assert.Equal(SSAO_GI_VIBRANCE.SHADER_NAME, made.ShaderName);

        // No step runs before the checks, so the material must be destroyed within the disable
        // itself and not at the end of a frame.
        effect.Enabled = false;
        Assert.False(made.IsAlive);
        Assert.Null(effect.material);
        Assert.False(effect.isInit);

        effect.Enabled = true;
        Assert.True(effect.material.IsAlive());
        // Enabling runs the set-up again and builds a fresh material, so a reference held across a
        // disable is dead.
        Assert.NotSame(made, effect.material);
        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Each_render_writes_the_fields_into_the_seven_properties()
    {
        using var fixture = Fixture(withShader: true);
        MainCamera(out SceneObject cameraObject);
        SSAO_GI_VIBRANCE effect = cameraObject.Attach<SSAO_GI_VIBRANCE>();
        // This first render uses the untouched fields and so pins their defaults; the second,
        // after the fields change, shows that values are written per render and not just at
        // set-up.
        fixture.Step();
        Material material = effect.material!;
        Assert.Equal(0.579f, material.GetFloat(SSAO_GI_VIBRANCE.INTENSITY));
        Assert.Equal(new Vector4(0.006f, 0.01f, 0f, 0f), material.GetVector(SSAO_GI_VIBRANCE.OFFSET));

        (effect.intensity, effect.tint, effect.gammaContrast, effect.spread) = (0.9f, new ColorF(0.2f, 0.1f, 0.4f), 0.3f, 0.02f);
        (effect.offset, effect.cutoff, effect.threshold) = (new Vector2(0.004f, 0.008f), 0.5f, 0.1f);
        fixture.Step();

        Assert.Equal(new ColorF(0.2f, 0.1f, 0.4f), material.GetColor(SSAO_GI_VIBRANCE.TINT));
        Assert.Equal(0.9f, material.GetFloat(SSAO_GI_VIBRANCE.INTENSITY));
        Assert.Equal(0.3f, material.GetFloat(SSAO_GI_VIBRANCE.GAMMA_CONTRAST));
        Assert.Equal(0.02f, material.GetFloat(SSAO_GI_VIBRANCE.SPREAD));
        Assert.Equal(0.5f, material.GetFloat(SSAO_GI_VIBRANCE.CUTOUT));
        Assert.Equal(0.1f, material.GetFloat(SSAO_GI_VIBRANCE.THRESHOLD));
        // The two-component offset fills x and y of the vector property, and z and w stay zero.
        Assert.Equal(new Vector4(0.004f, 0.008f, 0f, 0f), material.GetVector(SSAO_GI_VIBRANCE.OFFSET));
        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(false, true, "[SSAO_GI_VIBRANCE] Shader not found: Hidden/SSAO_GI_VIBRANCE")]
    [InlineData(true, false, "[SSAO_GI_VIBRANCE] No camera on Eye")]
    public void A_missing_piece_is_reported_once_per_set_up_and_leaves_the_image_alone(bool withShader, bool withCamera, string error)
    {
        using var fixture = Fixture(withShader);
        // The main camera exists in both cases. In the second the effect sits on Eye, so the error
        // shows that it does not borrow a camera from another object.
        MainCamera(out SceneObject cameraObject);
        var eye = new SceneObject("Eye");
        SSAO_GI_VIBRANCE effect = (withCamera ? cameraObject : eye).Attach<SSAO_GI_VIBRANCE>();
        // Thirty frames must yield a single error: a failed set-up is not tried again on each
        // frame.
        fixture.Step(30);

        Assert.Equal(new[] { error }, fixture.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        Assert.Null(effect.material);
        Assert.False(effect.isInit);

        effect.Enabled = false;
        // Enabling again does retry the set-up, which fails the same way and brings the total to
        // two errors.
        effect.Enabled = true;
        fixture.Step(30);
        Assert.Equal(2, fixture.Log.Count(LogLevel.Error));
    }

    private static FrameworkWorld Fixture(bool withShader)
    {
        var fixture = new FrameworkWorld();
        fixture.World.Planner.BuildHeadless = true;
        if (withShader)
        {
            // Registers the seven properties that the effect writes. A property added to the
            // effect needs an entry here as well.
            fixture.World.Shaders.Register(
                SSAO_GI_VIBRANCE.SHADER_NAME,
                Passthrough,
                Passthrough,
                new ShaderProperty(SSAO_GI_VIBRANCE.TINT, ShaderPropertyKind.Color),
                new ShaderProperty(SSAO_GI_VIBRANCE.INTENSITY, ShaderPropertyKind.Float),
                new ShaderProperty(SSAO_GI_VIBRANCE.GAMMA_CONTRAST, ShaderPropertyKind.Float),
                new ShaderProperty(SSAO_GI_VIBRANCE.SPREAD, ShaderPropertyKind.Float),
                new ShaderProperty(SSAO_GI_VIBRANCE.CUTOUT, ShaderPropertyKind.Float),
                new ShaderProperty(SSAO_GI_VIBRANCE.THRESHOLD, ShaderPropertyKind.Float),
                new ShaderProperty(SSAO_GI_VIBRANCE.OFFSET, ShaderPropertyKind.Vector));
        }

        return fixture;
    }

    private static Camera MainCamera(out SceneObject cameraObject)
    {
        cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        return cameraObject.Attach<Camera>();
    }
}
