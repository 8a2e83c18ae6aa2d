using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// The game camera's image effect: soft darkening in creases read from the camera's depth, tinted towards
/// <see cref="tint"/>, with a vibrance lift of the lit colour. It runs after the camera's 3D pass, so the screen HUD
/// stays untouched. Without its shader or a camera on its object the image passes through unchanged, with one error
/// per set-up.
/// </summary>
public sealed class SSAO_GI_VIBRANCE : PostRenderEffect
{
    public const string LOG_TAG = "[SSAO_GI_VIBRANCE] ";
    public const string SHADER_NAME = "Hidden/SSAO_GI_VIBRANCE";
    public const string INTENSITY = "intensity";
    public const string GAMMA_CONTRAST = "gammaContrast";
    public const string SPREAD = "spread";
    public const string CUTOUT = "cutoff";
    public const string THRESHOLD = "threshold";
    public const string OFFSET = "offset";
    public const string TINT = "tintColor";

    /// <summary>The camera's near and far planes, so the shader can linearise depth.</summary>
    public const string CLIP_PLANES = "_ClipPlanes";

    public float intensity = 0.579f;
    public ColorF tint = ColorF.Black;
    public float gammaContrast;
    public float spread = 0.0081f;
    public Vector2 offset = new(0.006f, 0.01f);
    public float cutoff = 0.226f;
    public float threshold = 0.182f;
    public Material? material;
    public bool isInit;

    private Camera? _camera;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetUp();
    }

    protected override void OnDisabled()
    {
        if (material is not null)
        {
            World.DestroyNow(material);
            material = null;
        }

        isInit = false;
        base.OnDisabled();
    }

    protected override void ProcessImage(ImageEffectContext context)
    {
        // Not set up: draw nothing, so the image is copied as it is; the set-up has said why.
        if (!isInit || material is null)
        {
            return;
        }

        material.SetColor(TINT, tint);
        material.SetFloat(INTENSITY, intensity);
        material.SetFloat(GAMMA_CONTRAST, gammaContrast);
        material.SetFloat(SPREAD, spread);
        material.SetFloat(CUTOUT, cutoff);
        material.SetFloat(THRESHOLD, threshold);
        material.SetVector(OFFSET, new Vector4(offset.X, offset.Y, 0f, 0f));
        material.SetVector(CLIP_PLANES, new Vector4(_camera!.NearClip, _camera.FarClip, 0f, 0f));
        context.Blit(material);
    }

    private void SetUp()
    {
        if (isInit)
        {
            return;
        }

        _camera = Owner.Get<Camera>();
        if (_camera is null)
        {
            Log.Error(LOG_TAG + "No camera on " + Owner.Name, this);
            return;
        }

        if (!World.Shaders.All.Any(static s => s.Name == SHADER_NAME && s.IsAlive))
        {
            Log.Error(LOG_TAG + "Shader not found: " + SHADER_NAME, this);
            return;
        }

        _camera.ProducesDepthTexture = true;
        material = new Material(SHADER_NAME, "SSAO GI Vibrance");
        isInit = true;
    }
}
