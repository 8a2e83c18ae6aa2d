using Platform.Diagnostics;

namespace Platform.Rendering;

/// <summary>
/// Shaders by name. Built in: "Lit" (colour, albedo texture, "_Slider" flash, "_MaskTexture" overlay), "Unlit",
/// "DebugDrawShader" (vertex colour times colour, no lighting) and "UI/Default"; other code registers its own. An
/// unknown name gives none with one warning per name. Drawing an image effect through a missing shader or material
/// copies the image instead, with one error per effect.
/// </summary>
public sealed class ShaderLibrary
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string DebugDraw = "DebugDrawShader";
    public const string Ui = "UI/Default";

    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<object> _effectErrors = new(ReferenceEqualityComparer.Instance);

    internal ShaderLibrary()
    {
        var color = new ShaderProperty(Material.ColorProperty, ShaderPropertyKind.Color);
        var mainTexture = new ShaderProperty("_MainTex", ShaderPropertyKind.Texture);
        Add(new Shader(Lit, new[] { color, mainTexture, new ShaderProperty("_Slider", ShaderPropertyKind.Float), new ShaderProperty("_MaskTexture", ShaderPropertyKind.Texture) }));
        Add(new Shader(Unlit, new[] { color, mainTexture }));
        Add(new Shader(DebugDraw, new[] { color }));
        Add(new Shader(Ui, new[] { color, mainTexture }));
    }

    /// <summary>The vertex stage every image effect can share: it passes the source image's coordinates on as "uv".</summary>
    public const string ImageEffectVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Every shader, built-in ones first, in registration order.</summary>
    public IEnumerable<Shader> All => _shaders.Values;

    /// <summary>
    /// Registers GLSL 330 source under a name, replacing any earlier shader of that name. Image-effect shaders read the
    /// attributes vertexPosition, vertexTexCoord and vertexColor, the uniforms mvp, texture0 (the source image) and
    /// colDiffuse, "_CameraDepthTexture" when the camera makes one, and their declared properties by name.
    /// </summary>
    public Shader Register(string name, string vertexSource, string fragmentSource, params ShaderProperty[] properties)
    {
        var shader = new Shader(name, properties, vertexSource, fragmentSource);
        Add(shader);
        _warned.Remove(name);
        return shader;
    }

    public Shader? Find(string name)
    {
        if (_shaders.TryGetValue(name, out Shader? shader) && shader.IsAlive)
        {
            return shader;
        }

        if (_warned.Add(name))
        {
            Log.Warning($"[Shaders] No shader named \"{name}\".");
        }

        return null;
    }

    /// <summary>Whether a shader of that name declares the property; quiet about unknown names.</summary>
    public bool Declares(string shaderName, int propertyId) =>
        _shaders.TryGetValue(shaderName, out Shader? shader) && shader.Declares(propertyId);

    /// <summary>The shader an image effect draws through, or none (then the image is copied) with one error for that effect.</summary>
    internal Shader? ForImageEffect(Material? material, object effect)
    {
        Shader? shader = null;
        if (material is { IsAlive: true } && _shaders.TryGetValue(material.ShaderName, out Shader? found) && found.IsAlive)
        {
            shader = found;
        }

        if (shader is null && _effectErrors.Add(effect))
        {
            Log.Error($"[Shaders] Image effect {effect} has no {(material is null ? "material" : "shader \"" + material.ShaderName + "\"")}; the image is copied unchanged.");
        }

        return shader;
    }

    private void Add(Shader shader) => _shaders[shader.Name] = shader;
}
