/*
 * OnCreate registers the shader and builds a material on its name; ProcessImage sets the current
 * Strength on that material before each blit, so a changed value shows on the next image.
 */
using Platform;
using Platform.Rendering;

namespace App.Demo;

/// <summary>The demo's own post-render effect: a warm grade with a soft vignette, drawn through a shader it registers.</summary>
public sealed class WarmGrade : PostRenderEffect
{
    public const string ShaderName = "Demo/WarmGrade";

    /// <summary>
    /// At strength 1 a corner has dot(d, d) = 0.5 and is dimmed to 1 - 0.5 × 0.55 = 0.725, while
    /// the centre is not dimmed; strength 0 leaves the colour unchanged.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform float _Strength;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, uv);
            vec2 d = uv - vec2(0.5);
            float vignette = 1.0 - dot(d, d) * 0.55 * _Strength;
            vec3 warm = c.rgb * vec3(1.03, 1.0, 0.96);
            finalColor = vec4(mix(c.rgb, warm, _Strength) * vignette, 1.0);
        }
        """;

    private Material? _material;

    public float Strength = 1f;

    protected override void OnCreate()
    {
        World.Shaders.Register(ShaderName, ShaderLibrary.ImageEffectVertexSource, FragmentSource, new ShaderProperty("_Strength", ShaderPropertyKind.Float));

        _material = new Material(ShaderName, "Warm Grade");
    }

    protected override void ProcessImage(ImageEffectContext context)
    {
        _material?.SetFloat("_Strength", Strength);
        context.Blit(_material);
    }
}
