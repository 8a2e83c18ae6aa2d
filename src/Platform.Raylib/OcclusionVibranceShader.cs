using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// The game camera's crease-darkening and vibrance pass, one full-screen GLSL 330 pass with 8 depth samples and 1
/// colour sample per pixel. What its properties mean:
/// <list type="bullet">
/// <item>"offset": the sampling radius in texture units (x across, y up);</item>
/// <item>"spread": how far, in world units of linear depth, a pixel must lie behind its neighbours to be fully occluded;</item>
/// <item>"cutoff": the depth difference in world units beyond which neighbours no longer occlude (no halos at
/// silhouettes); occlusion fades out from half of it;</item>
/// <item>"threshold": the occlusion below which nothing darkens;</item>
/// <item>"intensity": the strength of the darkening and of the vibrance lift of lit colour;</item>
/// <item>"tintColor": the colour occluded areas blend towards (black darkens plainly);</item>
/// <item>"gammaContrast": a contrast curve around mid-grey, 0 for none.</item>
/// </list>
/// </summary>
public static class OcclusionVibranceShader
{
    public const string Name = "Hidden/SSAO_GI_VIBRANCE";

    // The occlusion test compares a pixel's inverse depth with the mean of two opposite neighbours: on any plane the
    // inverse depth is affine in screen space, so flat floors and walls read as unoccluded, while a crease, where the
    // pixel lies behind the line joining its neighbours, dips; the dip is measured back in linear depth.
    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D _CameraDepthTexture;
        uniform vec4 tintColor;
        uniform float intensity;
        uniform float gammaContrast;
        uniform float spread;
        uniform float cutoff;
        uniform float threshold;
        uniform vec4 offset;
        uniform vec4 _ClipPlanes;
        out vec4 finalColor;

        float inverseDepth(vec2 at)
        {
            float n = _ClipPlanes.x;
            float f = _ClipPlanes.y;
            float z = texture(_CameraDepthTexture, at).r * 2.0 - 1.0;
            return (f + n - z * (f - n)) / (2.0 * n * f);
        }

        float pairOcclusion(vec2 step, float centre)
        {
            float mean = 0.5 * (inverseDepth(uv + step) + inverseDepth(uv - step));
            float dip = 1.0 / centre - 1.0 / max(mean, 1e-6);
            return clamp(dip / max(spread, 1e-5), 0.0, 1.0) * (1.0 - smoothstep(0.5 * cutoff, cutoff, dip));
        }

        // The result is opaque: translucent particles leave alpha below 1 in the camera image, and the screen copy blends.
        void main()
        {
            vec4 colour = texture(texture0, uv);
            float centre = inverseDepth(uv);
            vec2 r = offset.xy;
            float occlusion = 0.25 * (pairOcclusion(vec2(r.x, 0.0), centre)
                + pairOcclusion(vec2(0.0, r.y), centre)
                + pairOcclusion(r * 0.7071, centre)
                + pairOcclusion(vec2(r.x, -r.y) * 0.7071, centre));
            occlusion = clamp((occlusion - threshold) / max(1.0 - threshold, 1e-5), 0.0, 1.0);

            vec3 c = colour.rgb;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            float saturation = max(c.r, max(c.g, c.b)) - min(c.r, min(c.g, c.b));
            vec3 lifted = mix(vec3(grey), c, 1.0 + 0.35 * intensity * (1.0 - saturation) * (1.0 - occlusion));
            vec3 shaded = mix(lifted, lifted * tintColor.rgb, occlusion * intensity);
            shaded = mix(shaded, shaded * shaded * (3.0 - 2.0 * shaded), gammaContrast);
            finalColor = vec4(clamp(shaded, 0.0, 1.0), 1.0);
        }
        """;

    public static void Register(ShaderLibrary shaders) =>
        shaders.Register(
            Name,
            ShaderLibrary.ImageEffectVertexSource,
            FragmentSource,
            new ShaderProperty("tintColor", ShaderPropertyKind.Color),
            new ShaderProperty("intensity", ShaderPropertyKind.Float),
            new ShaderProperty("gammaContrast", ShaderPropertyKind.Float),
            new ShaderProperty("spread", ShaderPropertyKind.Float),
            new ShaderProperty("cutoff", ShaderPropertyKind.Float),
            new ShaderProperty("threshold", ShaderPropertyKind.Float),
            new ShaderProperty("offset", ShaderPropertyKind.Vector),
            new ShaderProperty("_ClipPlanes", ShaderPropertyKind.Vector));
}
