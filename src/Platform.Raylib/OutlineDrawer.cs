using System.Numerics;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Platform.Rendering.Camera;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>
/// Outlines as an inflated back-face pass: each mesh of the outlined object is drawn again with its front faces
/// culled, pushed out along its normals by a distance that grows with the distance to the eye, so the rim stays
/// about the asked number of pixels wide, in one flat colour. "Visible parts only" is depth-tested, "all parts" is
/// not (the object is drawn again over its own hull), "hidden parts only" draws where something is nearer.
/// Owns its shader and material.
/// </summary>
internal sealed unsafe class OutlineDrawer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 viewPosition;
        uniform float widthPerDistance;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            world += normal * widthPerDistance * length(viewPosition - world);
            gl_Position = matProjection * matView * vec4(world, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Shader _shader;
    private readonly int _viewPosition;
    private readonly int _widthPerDistance;
    private Material _material;

    public OutlineDrawer()
    {
        _shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("[Render] The outline shader did not compile; outlines are not drawn.");
        }

        _viewPosition = GetShaderLocation(_shader, "viewPosition");
        _widthPerDistance = GetShaderLocation(_shader, "widthPerDistance");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void Draw(List<object> outlines, Camera camera, Func<Rendering.Mesh, Raylib_cs.Mesh[]> upload, Action<MeshDrawer> redraw)
    {
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(_shader, _viewPosition, WorldMirror.Point(camera.Transform.Position), ShaderUniformDataType.Vec3);
        // The world size of one pixel at unit distance, from the vertical field of view and the window height.
        float pixel = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / MathF.Max(1, GetScreenHeight());
        foreach (object item in outlines)
        {
            var outline = (Outline)item;
            List<MeshDrawer> renderers = outline.Owner.GetAllInTree<MeshDrawer>(includeInactive: false);
            SetShaderValue(_shader, _widthPerDistance, outline.Width * pixel, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(outline.Color);
            Rlgl.SetCullFace(CullFront);
            switch (outline.Mode)
            {
                case OutlineMode.AllParts:
                    Rlgl.DisableDepthTest();
                    break;
                case OutlineMode.HiddenOnly:
                    GlFacts.glDepthFunc(GlFacts.DepthGreater);
                    Rlgl.DisableDepthMask();
                    break;
            }

            foreach (MeshDrawer renderer in renderers)
            {
                if (renderer.IsActiveAndEnabled && renderer.Mesh is { IsAlive: true } mesh)
                {
                    Matrix4x4 model = WorldMirror.Model(renderer.Transform.LocalToWorld);
                    foreach (Raylib_cs.Mesh part in upload(mesh))
                    {
                        if (part.VertexCount > 0)
                        {
                            DrawMesh(part, _material, model);
                        }
                    }
                }
            }

            Rlgl.SetCullFace(CullBack);
            GlFacts.glDepthFunc(GlFacts.DepthLessOrEqual);
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            if (outline.Mode == OutlineMode.AllParts)
            {
                foreach (MeshDrawer renderer in renderers)
                {
                    redraw(renderer);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_material.Maps != null)
        {
            UnloadMaterial(_material);
            _material = default;
        }
    }
}
