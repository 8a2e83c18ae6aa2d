/*
 * Runs the mesh showcase for 600 frames of 1/60 s and checks that its mesh and transform tools did
 * visible work. Extremes are gathered frame by frame and judged after the loop, except for the
 * plate's flatness, which must hold in each frame. One sphere is given a blend target with too few
 * vertices on purpose, so exactly one warning is expected and that sphere must stay unchanged. The
 * final check reads the log after the world has shut down.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;

namespace Game.Tests.Content;

public sealed class MeshShowcaseSceneTests : IDisposable
{
    /// <summary>
    /// Statics are cleared on both sides of the test, so neither an earlier test nor this one
    /// leaves state behind.
    /// </summary>
    public MeshShowcaseSceneTests() => FrameworkStatics.ResetAll();

    public void Dispose() => FrameworkStatics.ResetAll();

    [Fact]
    public void Ten_seconds_of_the_showcase_work_every_tool_warn_once_of_the_short_target_and_end_with_finite_vertices()
    {
        using CaptureLog log = Log.Capture();
        var world = new World(new WorldOptions { ScreenWidth = 1280, ScreenHeight = 720 }).MakeCurrent();
        world.Scenes.Catalog.Register(MeshShowcaseScene.Name, MeshShowcaseScene.Build);
        world.Scenes.Load(MeshShowcaseScene.Name);
        Transform[] cubes = world.FindObject("Cube Field")!.Transform.Children.ToArray();
        Transform[] cylinders = world.FindObject("Cylinder Row")!.Transform.Children.ToArray();
        Transform[] boxes = world.FindObject("Box Row")!.Transform.Children.ToArray();
        MeshDrawer strip = world.FindObject("Bending Strip")!.Get<MeshDrawer>()!;
        MeshDrawer plate = world.FindObject("Bobbing Plate")!.Get<MeshDrawer>()!;
        MeshDrawer blended = world.FindObject("Blending Sphere")!.Get<MeshDrawer>()!;
        MeshDrawer shortTarget = world.FindObject("Short Target Sphere")!.Get<MeshDrawer>()!;
        float tallestCube = 0f, highestCylinder = 0f, mostTurn = 0f, widestBend = 0f, lowestPlate = float.MaxValue, highestPlate = float.MinValue;
        float mostBlended = float.MaxValue, leastBlended = 0f;
        int settledAfterSwelling = 0;
        // One flag for each cube, so that settling counts only for a cube that swelled before.
        var swelled = new bool[cubes.Length];
        Mesh roundedCube = blended.Get<SimpleBlendShape>()!.targetMeshObject!.Get<MeshDrawer>()!.Mesh!;
        // The vertex that moves furthest between the two shapes, towards a cube corner.
        int corner = Enumerable.Range(0, roundedCube.Vertices.Length).MaxBy(i => Vector3.Distance(roundedCube.Vertices[i], Primitives.Sphere.Vertices[i]));

        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(1f / 60f);
            for (int i = 0; i < cubes.Length; i++)
            {
                float height = cubes[i].LocalScale.Y;
                tallestCube = MathF.Max(tallestCube, height);
                // Once set, the flag stays set for the rest of the run.
                swelled[i] |= height > 1f;
                // A cube starts at 0.4, so without the flag it would count as settled before
                // anything happened. The total counts frames, not cubes, and is only tested for
                // being above zero.
                settledAfterSwelling += swelled[i] && MathF.Abs(height - 0.4f) < 0.01f ? 1 : 0;
            }

            highestCylinder = MathF.Max(highestCylinder, cylinders.Max(c => c.Position.Y));
            // The angle is taken as the shortest turn from zero, so a yaw of 300 degrees counts as
            // 60 and turns to either side are measured alike.
            mostTurn = MathF.Max(mostTurn, boxes.Max(b => MathF.Abs(Interp.DeltaAngle(0f, b.EulerAngles.Y))));
            widestBend = MathF.Max(widestBend, strip.Mesh!.Vertices.Max(v => MathF.Abs(v.Z)));
            float plateY = plate.Mesh!.Vertices[0].Y;
            // The plate must stay flat while it moves, to five decimals; that is why its first
            // vertex can stand for its height.
            Assert.All(plate.Mesh.Vertices, v => Assert.Equal(plateY, v.Y, 5));
            (lowestPlate, highestPlate) = (MathF.Min(lowestPlate, plateY), MathF.Max(highestPlate, plateY));
            // Distance left to the cube shape at the chosen vertex: near zero when fully blended,
            // larger when back towards the sphere.
            float toCube = Vector3.Distance(blended.Mesh!.Vertices[corner], roundedCube.Vertices[corner]);
            (mostBlended, leastBlended) = (MathF.Min(mostBlended, toCube), MathF.Max(leastBlended, toCube));
        }

        Assert.InRange(tallestCube, 1.2f, 1.3f + 1e-3f);
        Assert.True(settledAfterSwelling > 0, "no swollen cube settled back to its start");
        Assert.InRange(highestCylinder, 1.2f, 1.3f + 1e-3f);
        Assert.InRange(mostTurn, 59f, 60f + 1e-2f);
        Assert.True(widestBend > 0.9f, $"the strip bent at most {widestBend}");
        Assert.True(lowestPlate < 0.1f && highestPlate > 0.5f, $"the plate bobbed from {lowestPlate} to {highestPlate} only");
        // Both ends are needed: a mesh stuck on either shape would meet only one of the two
        // limits.
        Assert.True(mostBlended < 0.02f && leastBlended > 0.05f, $"the blend came within {mostBlended} of the cube and {leastBlended} away");
        // The refused blend must leave the sphere's vertices exactly as they were.
        Assert.Equal(Primitives.Sphere.Vertices, shortTarget.Mesh!.Vertices);

        Assert.Equal((169, 90_601), (world.FindObject("Floor")!.Get<MeshDrawer>()!.Mesh!.Vertices.Length, world.FindObject("Backdrop")!.Get<MeshDrawer>()!.Mesh!.Vertices.Length));
        Assert.IsType<Texture>(world.FindObject("Floor")!.Get<MeshDrawer>()!.Material!.GetTexture("_MainTex"));
        Assert.All(world.FindObject("Wall")!.Get<MeshDrawer>()!.Mesh!.Normals, n => Assert.Equal(Vector3.UnitX, n));
        // The whole list is compared, so a warning repeated each frame, or any other warning,
        // fails.
        Assert.Equal(new[] { $"[SimpleBlendShape] Target mesh has fewer vertices ({Primitives.Box.Vertices.Length}) than the mesh ({Primitives.Sphere.Vertices.Length}); not blending" }, log.TextsAt(LogLevel.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);

        world.Shutdown();
        // Looked up after Shutdown so that a line written while closing is included; it must
        // appear once and report four meshes.
        Assert.Single(log.Texts, t => t.StartsWith(MeshShowcaseDriver.FINITE_MESSAGE + ": 4 meshes", StringComparison.Ordinal));
    }
}
