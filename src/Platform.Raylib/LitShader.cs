/*
 * Draws meshes with one shader and one raylib material that are reused for every draw. SetLighting
 * loads the sun, ambient and eye uniforms for a camera pass, and these stay in the program until
 * the next call, so it has to run before that pass's draws. Each Draw then rewrites the material's
 * maps and the switches that tell the fragment shader what to sample, and hands the mesh to
 * raylib. The vertex shader computes light and rim, and the fragment shader combines them with
 * colour, texture, flash and mask.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>
/// Our one lit look: a warm sun with a wrapped, soft diffuse, a cool sky-to-ground ambient fill and a faint sky
/// rim, over material colour times vertex colour. Works in raylib's (mirrored) space; owns its shader and material.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Lighting is worked out per vertex: the surfaces are low-poly and flat-faced, so the picture is the same, and
    // per-pixel maths is what a software renderer pays most for.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunTravel;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec3 light;
        out vec3 rimLight;
        out vec2 uv;
        out vec4 tint;
        const float Wrap = 0.45;
        // Weights keep a fully lit pale surface just under white, so pastels stay pastel.
        const float FillWeight = 0.95;
        const float SunWeight = 0.65;
        void main()
        {
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float facing = dot(n, -sunTravel);
            float diffuse = clamp((facing + Wrap) / (1.0 + Wrap), 0.0, 1.0);
            diffuse *= diffuse * (3.0 - 2.0 * diffuse);
            vec3 ground = ambient * vec3(0.78, 0.72, 0.66);
            vec3 fill = mix(ground, ambient, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - worldPosition);
            float edge = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
            light = unlit > 0.5 ? vec3(1.0) : fill * FillWeight + sunColor * (diffuse * SunWeight);
            rimLight = unlit > 0.5 ? vec3(0.0) : ambient * (edge * edge * edge * 0.18);
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The order of the steps matters: the flash is applied before the mask, so an opaque mask
    /// texel hides the flash, and light multiplies the result before the rim is added. Light never
    /// changes alpha. With the slider at 1, a black surface becomes 0.5 grey before lighting; at
    /// 0.4 it moves 0.2 of the way to white.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 light;
        in vec3 rimLight;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform float useMask;
        uniform float useTexture;
        uniform float mainRowsFromTop;
        uniform float maskRowsFromTop;
        uniform float slider;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // Mesh v runs up from the bottom, as a render target comes out; a picture's rows were uploaded from the top.
            vec2 mainUv = vec2(uv.x, mainRowsFromTop > 0.5 ? 1.0 - uv.y : uv.y);
            vec2 maskUv = vec2(uv.x, maskRowsFromTop > 0.5 ? 1.0 - uv.y : uv.y);
            // Sampling costs a software renderer dearly, so untextured surfaces skip it.
            vec4 albedo = (useTexture > 0.5 ? texture(texture0, mainUv) : vec4(1.0)) * colDiffuse * tint;
            // "_Slider" lifts the colour towards white by half its value: a flash that fades as it runs down.
            albedo.rgb = mix(albedo.rgb, vec3(1.0), clamp(slider, 0.0, 1.0) * 0.5);
            if (useMask > 0.5)
            {
                vec4 mask = texture(maskTexture, maskUv);
                albedo.rgb = mix(albedo.rgb, mask.rgb, mask.a);
            }

            finalColor = vec4(albedo.rgb * light + rimLight, albedo.a);
        }
        """;

    private readonly Shader _shader;
    /// <summary>
    /// Uniform locations, looked up once in the constructor. A name the linked program lacks gives
    /// -1, and setting a value there has no effect.
    /// </summary>
    private readonly int _sunTravel;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _useMask;
    private readonly int _useTexture;
    private readonly int _mainRowsFromTop;
    private readonly int _maskRowsFromTop;
    private readonly int _unlit;
    private readonly int _slider;
    private const string MainTextureName = "_MainTex";
    private const string MaskTextureName = "_MaskTexture";
    /// <summary>
    /// Resolved once, so that draws read the value by id instead of by name.
    /// </summary>
    private static readonly int _sSlider = Rendering.Material.PropertyId("_Slider");
    /// <summary>
    /// Scratch state shared by all draws: whatever one draw leaves in the maps is still there for
    /// the next, so each Draw sets both the albedo and metalness slots.
    /// </summary>
    private Material _material;
    private bool _disposed;

    public LitShader()
    {
        _shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib does not throw on a failed compile but hands back its default shader, so
        // comparing ids is how failure is noticed. Drawing goes on with that shader.
        if (_shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("[Render] The lit shader did not compile; drawing unlit.");
        }

        _sunTravel = GetShaderLocation(_shader, "sunTravel");
        _sunColor = GetShaderLocation(_shader, "sunColor");
        _ambient = GetShaderLocation(_shader, "ambient");
        _viewPosition = GetShaderLocation(_shader, "viewPosition");
        _useMask = GetShaderLocation(_shader, "useMask");
        _useTexture = GetShaderLocation(_shader, "useTexture");
        _mainRowsFromTop = GetShaderLocation(_shader, "mainRowsFromTop");
        _maskRowsFromTop = GetShaderLocation(_shader, "maskRowsFromTop");
        _unlit = GetShaderLocation(_shader, "unlit");
        _slider = GetShaderLocation(_shader, "slider");
        // raylib binds a material's second map to this sampler when drawing.
        _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(_shader, "maskTexture");
        // The default material brings its own map array, allocated here and freed in Dispose, and
        // raylib's shared default shader, which can be replaced without unloading it.
        _material = LoadMaterialDefault();
        // Shader is a struct holding a pointer to its location table, so this copy sees the mask
        // sampler slot assigned above.
        _material.Shader = _shader;
    }

    /// <summary>Light for one camera pass; no sun leaves the ambient fill alone.</summary>
    public void SetLighting(DirectionalLight? sun, ColorF ambient, Vector3 eye) => SetLighting(Lighting.Of(sun, ambient, eye));

    public void SetLighting(in Lighting lighting)
    {
        (Vector3 travel, ColorF sunColor, ColorF ambient, Vector3 eye) = lighting;
        // Directions and points are mirrored here because the model matrices arrive already
        // mirrored; mixing the two spaces would light the wrong side. The shader negates the
        // travel direction: a face square to the sun gets facing 1 and full diffuse, and the wrap
        // lets light fade out only at facing -0.45.
        SetShaderValue(_shader, _sunTravel, WorldMirror.Direction(travel), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _viewPosition, WorldMirror.Point(eye), ShaderUniformDataType.Vec3);
    }

    /// <param name="model">Already mirrored and in raylib's layout (<see cref="WorldMirror.Model"/>).</param>
    public void Draw(Raylib_cs.Mesh mesh, ColorF color, in Matrix4x4 model)
    {
        // raylib passes the albedo map's colour to the shader as colDiffuse when it draws the
        // mesh.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureCache.White;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        // Uniforms keep their values between draws, so the switches a material draw may have
        // turned on are cleared here. The two row-order flags can be left alone, since they matter
        // only when a texture or mask is sampled.
        SetShaderValue(_shader, _useMask, 0f, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _useTexture, 0f, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _slider, 0f, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _unlit, 0f, ShaderUniformDataType.Float);
        DrawMesh(mesh, _material, model);
    }

    /// <summary>Whether the material draws as its colour alone, lit: no albedo texture, mask overlay or flash.</summary>
    public static bool DrawsPlain(Rendering.Material material) =>
        material.ShaderName == ShaderLibrary.Lit && material.GetTexture(MainTextureName) is null
        && material.GetTexture(MaskTextureName) is null && material.GetFloat(_sSlider) == 0f;

    /// <summary>Draws with a material's colour, albedo texture, "_Slider" flash and "_MaskTexture" overlay, lit unless its shader is not "Lit".</summary>
    public void Draw(Raylib_cs.Mesh mesh, Rendering.Material? material, TextureCache textures, in Matrix4x4 model)
    {
        if (material is null)
        {
            // A missing material is drawn as plain lit white.
            Draw(mesh, ColorF.White, model);
            return;
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(material.Color);
        Surface? main = material.GetTexture(MainTextureName);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(main);
        // Tells the shader to skip sampling when there is no texture, whatever the cache returned
        // for null.
        SetShaderValue(_shader, _useTexture, main is null ? 0f : 1f, ShaderUniformDataType.Float);
        // Only a Texture has its rows stored from the top, so its v is flipped (0.25 samples at
        // 0.75); any other surface, such as a render target, is sampled as it is.
        SetShaderValue(_shader, _mainRowsFromTop, main is Rendering.Texture ? 1f : 0f, ShaderUniformDataType.Float);
        Surface? mask = material.GetTexture(MaskTextureName);
        // With no mask the slot is emptied, so that the previous draw's mask does not linger in
        // the shared material.
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = mask is null ? default : textures.Get(mask);
        SetShaderValue(_shader, _useMask, mask is null ? 0f : 1f, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _maskRowsFromTop, mask is Rendering.Texture ? 1f : 0f, ShaderUniformDataType.Float);
        // Passed on unclamped; the fragment shader limits it to 0 to 1.
        SetShaderValue(_shader, _slider, material.GetFloat(_sSlider), ShaderUniformDataType.Float);
        // "Unlit", "DebugDrawShader" and the UI's shader show their colour as it is.
        SetShaderValue(_shader, _unlit, material.ShaderName == ShaderLibrary.Lit ? 0f : 1f, ShaderUniformDataType.Float);
        DrawMesh(mesh, _material, model);
    }

    public void Dispose()
    {
        // A second call returns here, so the shader and map array are not freed twice.
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Frees the map array and our shader; the textures in the maps belong to the texture cache.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureCache.White;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        // UnloadMaterial also unloads textures it finds in the maps, which is why both slots the
        // draws fill are reset first.
        UnloadMaterial(_material);
        _material = default;
    }
}
