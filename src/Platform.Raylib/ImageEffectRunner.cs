/*
 * Presents one camera's finished image through its effects, with a single Context as the bridge
 * between them. Run fills the context and publishes it on the world's planner, then each effect's
 * ProcessImage fetches it from there. A call to the context's Blit comes back to the runner's own
 * Blit, which sets up the material's shader and draws the image as one screen-sized quad. Run
 * copies the image itself if nobody blitted, and End then clears the context, so its fields are
 * valid only between Begin and End.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Platform.Rendering.Camera;
using Material = Platform.Rendering.Material;
using RenderTarget = Platform.Rendering.RenderTarget;
using Shader = Platform.Rendering.Shader;

namespace Platform.Raylib;

/// <summary>
/// Runs a base camera's post-render effects on its finished image and puts the result on the screen. An effect draws
/// the image through its material; with the material or its shader missing, or when no effect draws at all, the image
/// is copied unchanged. The image is presented with a negative source height (the GL origin is at the bottom).
/// </summary>
internal sealed class ImageEffectRunner : IDisposable
{
    private readonly EffectShaders _shaders = new();
    private readonly Context _context;

    public ImageEffectRunner()
    {
        _context = new Context(this);
    }

    /// <summary>
    /// Every blit reads the same camera image rather than the previous effect's result, so when two
    /// effects draw, the later one lands over the earlier.
    /// </summary>
    public void Run(World world, Camera camera, List<object> effects, CameraImage image, TextureCache textures)
    {
        _context.Begin(world, camera, image, textures);
        foreach (object item in effects)
        {
            var effect = (PostRenderEffect)item;
            // Set before the effect runs because Blit passes it to the shader lookup.
            _context.Effect = effect;
            // The static lambda captures nothing, so no closure is allocated per effect; that is
            // why it reaches the context through the planner instead of through _context.
            effect.Guard(static c => ((PostRenderEffect)c).ProcessImage(((PostRenderEffect)c).World.Planner.CurrentImageContext!));
        }

        if (!_context.Drawn)
        {
            Copy(image);
        }

        _context.End();
    }

    /// <summary>Copies the camera image to the screen as it is.</summary>
    public static void Copy(CameraImage image)
    {
        Texture2D texture = image.Target.Texture;
        // Stretches the whole image over the window, so a 640x360 image fills a 1280x720 screen.
        // Whatever shader mode is active applies, which lets Blit reuse this draw for its effects.
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, Color.White);
    }

    private void Blit(Context context, Material? material)
    {
        // Marked before the shader is looked up, so that the plain-copy fallback below also counts
        // as drawn and Run does not copy a second time.
        context.Drawn = true;
        Shader? shader = context.World!.Shaders.ForImageEffect(material, context.Effect!);
        EffectShaders.Compiled? compiled = shader is null ? null : _shaders.Get(shader);
        if (compiled is null || material is null)
        {
            Copy(context.Image!);
            return;
        }

        // Must come before the uniforms: switching shader flushes raylib's batch, and a flush
        // forgets extra sampler textures bound with SetShaderValueTexture.
        BeginShaderMode(compiled.Gpu);
        for (int i = 0; i < compiled.PropertyLocations.Length; i++)
        {
            // PropertyLocations runs parallel to the shader's Properties, so index i means the
            // same property in both. A negative location means the compiled program has no such
            // uniform.
            int location = compiled.PropertyLocations[i];
            if (location < 0)
            {
                continue;
            }

            ShaderProperty property = shader!.Properties[i];
            switch (property.Kind)
            {
                case ShaderPropertyKind.Float:
                    SetShaderValue(compiled.Gpu, location, material.GetFloat(property.Name), ShaderUniformDataType.Float);
                    break;
                case ShaderPropertyKind.Color:
                    SetShaderValue(compiled.Gpu, location, material.GetColor(property.Name).ToVector4(), ShaderUniformDataType.Vec4);
                    break;
                case ShaderPropertyKind.Vector:
                    SetShaderValue(compiled.Gpu, location, material.GetVector(property.Name), ShaderUniformDataType.Vec4);
                    break;
                default:
                    SetShaderValueTexture(compiled.Gpu, location, context.Textures!.Get(material.GetTexture(property.Name)));
                    break;
            }
        }

        if (compiled.DepthLocation >= 0 && context.Camera!.ProducesDepthTexture)
        {
            SetShaderValueTexture(compiled.Gpu, compiled.DepthLocation, context.Image!.Target.Depth);
        }

        // The camera image arrives as the quad's own texture; EndShaderMode then flushes the quad
        // while the shader and its samplers are still set.
        Copy(context.Image!);
        EndShaderMode();
    }

    public void Dispose() => _shaders.Dispose();

    /// <summary>One reused context; its images are stand-ins that report the sizes, the drawing happens here.</summary>
    private sealed class Context : ImageEffectContext
    {
        private readonly ImageEffectRunner _runner;
        private RenderTarget _source = RenderTarget.Empty("Camera Image");
        private RenderTarget _destination = RenderTarget.Empty("Screen");
        private RenderTarget _depth = RenderTarget.Empty("Camera Depth");

        public Context(ImageEffectRunner runner)
        {
            _runner = runner;
        }

        public World? World;
        public Camera? CurrentCamera;
        public CameraImage? Image;
        public TextureCache? Textures;
        public PostRenderEffect? Effect;
        public bool Drawn;

        public override Camera Camera => CurrentCamera!;

        public override RenderTarget Source => _source;

        public override RenderTarget Destination => _destination;

        public override RenderTarget? Depth => CurrentCamera?.ProducesDepthTexture == true ? _depth : null;

        public void Begin(World world, Camera camera, CameraImage image, TextureCache textures)
        {
            (World, CurrentCamera, Image, Textures, Drawn) = (world, camera, image, textures, false);
            int width = image.Target.Texture.Width;
            int height = image.Target.Texture.Height;
            if (_source.Width != width || _source.Height != height || !_source.IsAlive)
            {
                _source = RenderTarget.Sized(width, height, false, "Camera Image");
                _destination = RenderTarget.Sized(GetScreenWidth(), GetScreenHeight(), false, "Screen");
                _depth = RenderTarget.Sized(width, height, true, "Camera Depth");
            }

            world.Planner.CurrentImageContext = this;
        }

        public void End()
        {
            // Has to precede the next statement, which sets World to null.
            World!.Planner.CurrentImageContext = null;
            (World, CurrentCamera, Image, Textures, Effect) = (null, null, null, null, null);
        }

        public override void Blit(Material? material) => _runner.Blit(this, material);
    }
}
