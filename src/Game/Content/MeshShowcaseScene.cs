using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// A warm-lit floor of grid meshes that shows the mesh tools working: a 12 × 12 checkered floor, a wall along its −X
/// edge and a 300 × 300-quad backdrop, all made by the flat mesh builder; a sphere effector on a loop that swells a
/// field of cubes, lifts a row of cylinders and turns a row of boxes; a standing strip bent by a curve and a plate the
/// curve lifts as a whole; and a sphere blending to a rounded cube and back, beside one whose target is too short.
/// </summary>
public static class MeshShowcaseScene
{
    public const string Name = "MeshShowcase";

    public const float FloorSize = 12f;
    public const int BackdropQuads = 300;
    public const int FieldSide = 7;

    private static readonly ColorF Sky = new(0.70f, 0.80f, 0.93f);
    private static readonly ColorF WarmSun = new(1f, 0.88f, 0.70f);
    private static readonly ColorF TileLight = new(0.98f, 0.93f, 0.84f);
    private static readonly ColorF TileDark = new(0.86f, 0.76f, 0.64f);
    private static readonly ColorF Ink = new(0.25f, 0.16f, 0.10f);

    public static void Build(SceneBuilder scene)
    {
        SceneObject eye = scene.Object("Main Camera", localPosition: new Vector3(0f, 8.2f, -11.5f));
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LookAt(new Vector3(0f, 0.6f, 0.8f));
        eye.Attach<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = Sky;
        });
        SceneObject sun = scene.Object("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -30f, 0f);
        sun.Attach<DirectionalLight>(l => l.Color = WarmSun);
        scene.World.Rendering.Ambient = new ColorF(0.46f, 0.44f, 0.44f);

        BuildPanels(scene);
        SceneObject effector = BuildEffector(scene);
        BuildField(scene, eye.Transform, effector);
        BuildRows(scene, eye.Transform, effector);
        CurveShapeDeformer strip = BuildStrip(scene, eye.Transform);
        CurveShapeDeformer plate = BuildPlate(scene, eye.Transform);
        (SimpleBlendShape blend, SimpleBlendShape shortTarget) = BuildBlends(scene, eye.Transform);

        scene.Object("Showcase Driver").Attach<MeshShowcaseDriver>(d =>
        {
            d._effector = effector.Transform;
            d._strip = strip;
            d._plate = plate;
            d._blend = blend;
            d._deformed = new Component[] { strip, plate, blend, shortTarget };
        });
    }

    /// <summary>The floor, the wall and the backdrop, all grids; the floor owns the checker the three share.</summary>
    private static void BuildPanels(SceneBuilder scene)
    {
        SceneObject floor = scene.Object("Floor");
        Texture checker = OwnedAssets.Of(floor).Adopt(MeshShowcaseShapes.Checker(TileLight, TileDark));
        Grid(floor, new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(FloorSize, FloorSize), _xAxis = Vector3.UnitX, _yAxis = Vector3.UnitZ }, ColorF.White, checker);

        SceneObject wall = scene.Object("Wall", localPosition: new Vector3(-FloorSize / 2f, 1.5f, 0f));
        Grid(wall, new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(FloorSize, 3f), _xAxis = Vector3.UnitZ, _yAxis = Vector3.UnitY }, new ColorF(0.80f, 0.90f, 0.86f), checker);

        var backdropSize = new Vector2(FloorSize + 1f, 4.5f);
        SceneObject backdrop = scene.Object("Backdrop", localPosition: new Vector3(0f, backdropSize.Y / 2f, FloorSize / 2f + 0.3f));
        Grid(backdrop, new FlatMeshCreator.MeshParameters
        {
            _meshSize = backdropSize,
            _quadSize = backdropSize / BackdropQuads,
            _textureSize = new Vector2(2f, 2f),
        }, new ColorF(0.78f, 0.86f, 0.98f), checker);
    }

    private static void Grid(SceneObject holder, FlatMeshCreator.MeshParameters parameters, ColorF tint, Texture? picture = null)
    {
        Mesh mesh = OwnedAssets.Of(holder).Adopt(FlatMeshCreator.CreateMesh(parameters, out _)!);
        var material = new Material(tint);
        material.SetTexture("_MainTex", picture);
        holder.Attach<MeshDrawer>(d =>
        {
            d.Mesh = mesh;
            d.Material = material;
            d.CastsShadowBlob = false;
        });
    }

    private static SceneObject BuildEffector(SceneBuilder scene)
    {
        SceneObject effector = Shape(scene.Object("Effector", localPosition: new Vector3(-2.4f, 1.6f, -3.5f)), PrimitiveShape.Sphere, new ColorF(0.98f, 0.30f, 0.30f));
        effector.Transform.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
        effector.Attach<EffectorVal>(e => e.EffectorDistance = 2f);
        return effector;
    }

    /// <summary>A 7 × 7 field of cubes that swell as the effector passes; each cube stands on a holder at floor level.</summary>
    private static void BuildField(SceneBuilder scene, Transform eye, SceneObject effector)
    {
        SceneObject field = scene.Object("Cube Field", localPosition: new Vector3(-2.4f, 0f, 1.2f));
        for (int row = 0; row < FieldSide; row++)
        {
            for (int column = 0; column < FieldSide; column++)
            {
                SceneObject holder = scene.Object($"Cube {column},{row}", field.Transform, new Vector3((column - 3) * 0.6f, 0f, (row - 3) * 0.6f));
                holder.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
                Shape(scene.Object("Cube", holder.Transform, new Vector3(0f, 0.5f, 0f)), PrimitiveShape.Box, new ColorF(0.55f, 0.72f, 0.98f));
            }
        }

        field.Attach<ObjectScaleEffectorDeformer>(d =>
        {
            d.Effector = effector;
            d.ScaleX = 0.1f;
            d.ScaleY = 0.9f;
            d.ScaleZ = 0.1f;
        });
        Caption(scene, eye, "Swell", new Vector3(-2.4f, 2.3f, 2.4f));
    }

    /// <summary>A row of cylinders that rise and a row of boxes that turn 60° about Y as the effector passes.</summary>
    private static void BuildRows(SceneBuilder scene, Transform eye, SceneObject effector)
    {
        SceneObject risers = scene.Object("Cylinder Row", localPosition: new Vector3(-2.4f, 0f, -2.1f));
        SceneObject turners = scene.Object("Box Row", localPosition: new Vector3(-2.4f, 0f, -3.6f));
        for (int i = 0; i < FieldSide; i++)
        {
            float x = (i - 3) * 0.7f;
            SceneObject cylinder = Shape(scene.Object("Cylinder " + i, risers.Transform, new Vector3(x, 0.3f, 0f)), PrimitiveShape.Cylinder, new ColorF(0.55f, 0.85f, 0.60f));
            cylinder.Transform.LocalScale = new Vector3(0.4f, 0.3f, 0.4f);
            SceneObject box = Shape(scene.Object("Box " + i, turners.Transform, new Vector3(x, 0.25f, 0f)), PrimitiveShape.Box, new ColorF(0.98f, 0.80f, 0.40f));
            box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }

        risers.Attach<ObjectTransformEffectorDeformer>(d => d.Effector = effector);
        turners.Attach<ObjectRotateEffectorDeformer>(d => d.Effector = effector);
        Caption(scene, eye, "Rise", new Vector3(-5.2f, 1.2f, -2.1f));
        Caption(scene, eye, "Turn", new Vector3(-5.2f, 1.1f, -3.6f));
    }

    /// <summary>A strip standing from the floor, bent along Z by a curve that steepens with height.</summary>
    private static CurveShapeDeformer BuildStrip(SceneBuilder scene, Transform eye)
    {
        // Turned so that its bend along its own Z reads as a sway across the view.
        SceneObject strip = scene.Object("Bending Strip", localPosition: new Vector3(1.4f, 1.5f, 0.2f));
        strip.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        Grid(strip, new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(0.6f, 3f), _quadSize = new Vector2(0.1f, 0.1f) }, new ColorF(0.98f, 0.62f, 0.35f));
        Caption(scene, eye, "Bend", new Vector3(1.4f, 0.4f, -1f));
        return strip.Attach<CurveShapeDeformer>(d =>
        {
            d.DeformAxis = CurveShapeDeformer.Axis.Z;
            d.Refinecurve = new KeyframeCurve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 2f, 2f));
            d.RecalculateNormals = true;
        });
    }

    /// <summary>A flat plate whose curve gives 0.5 at height 0, so the whole plate moves by half the multiplier.</summary>
    private static CurveShapeDeformer BuildPlate(SceneBuilder scene, Transform eye)
    {
        SceneObject plate = scene.Object("Bobbing Plate", localPosition: new Vector3(3.9f, 0.05f, -1.2f));
        Grid(plate, new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(1.6f, 1.6f), _quadSize = new Vector2(0.2f, 0.2f), _xAxis = Vector3.UnitX, _yAxis = Vector3.UnitZ }, new ColorF(0.75f, 0.60f, 0.95f));
        Caption(scene, eye, "Bob", new Vector3(3.9f, 0.4f, -2.4f));
        return plate.Attach<CurveShapeDeformer>(d => d.Refinecurve = new KeyframeCurve(new CurveKey(0f, 0.5f), new CurveKey(1f, 0.5f)));
    }

    /// <summary>A sphere that blends to a rounded cube made from its own vertices, and one whose target (a box) is too short.</summary>
    private static (SimpleBlendShape Blend, SimpleBlendShape ShortTarget) BuildBlends(SceneBuilder scene, Transform eye)
    {
        SceneObject cubeTarget = scene.Object("Rounded Cube Target");
        cubeTarget.Active = false;
        Mesh roundedCube = OwnedAssets.Of(cubeTarget).Adopt(MeshShowcaseShapes.RoundedCube(Primitives.Sphere));
        cubeTarget.Attach<MeshDrawer>(d => d.Mesh = roundedCube);
        SceneObject boxTarget = Shape(scene.Object("Box Target"), PrimitiveShape.Box, ColorF.White);
        boxTarget.Active = false;

        SimpleBlendShape Blending(string name, Vector3 at, ColorF color, SceneObject target)
        {
            SceneObject sphere = Shape(scene.Object(name, localPosition: at), PrimitiveShape.Sphere, color);
            sphere.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
            return sphere.Attach<SimpleBlendShape>(b => b.targetMeshObject = target);
        }

        SimpleBlendShape blend = Blending("Blending Sphere", new Vector3(2.4f, 0.65f, 2.6f), new ColorF(0.40f, 0.80f, 0.85f), cubeTarget);
        SimpleBlendShape shortTarget = Blending("Short Target Sphere", new Vector3(4.4f, 0.65f, 2.6f), new ColorF(0.90f, 0.60f, 0.80f), boxTarget);
        Caption(scene, eye, "Blend", new Vector3(3.4f, 0.4f, 1.2f));
        return (blend, shortTarget);
    }

    private static SceneObject Shape(SceneObject target, PrimitiveShape shape, ColorF color)
    {
        target.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(color);
        });
        return target;
    }

    /// <summary>A label on a small world-space sign turned to face the camera.</summary>
    private static void Caption(SceneBuilder scene, Transform eye, string text, Vector3 at)
    {
        UiCanvas sign = scene.Canvas(text + " Caption", mode: CanvasMode.InWorld);
        sign.Owner.Get<UiRect>()!.SizeBeyondAnchors = new Vector2(300f, 70f);
        sign.Transform.Position = at;
        sign.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        sign.Transform.Rotation = eye.Rotation;
        sign.Owner.Attach<WorldSpaceUI>(w => w._canvas = sign);
        UiRect rect = HudBuild.Stretch(HudBuild.Rect(sign.Transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero));
        rect.Owner.Attach<UiLabel>(l =>
        {
            l.FontSize = 48f;
            l.Alignment = TextAlign.Center;
            l.Color = Ink;
            l.Text = text;
            l.ReceivesHits = false;
        });
    }
}
