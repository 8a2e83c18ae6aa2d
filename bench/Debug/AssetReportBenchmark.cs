/*
 * Compares building a snapshot of the loaded assets and its text with a few registry counts. Setup
 * makes a world current before creating assets, since neither their constructors nor
 * CreateSnapshot is passed one. Both benchmarks return a number, so their work cannot be optimised
 * away.
 */
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using QuelmEngine;

namespace Bench.Debug;

/// <summary>
/// A snapshot of 1,000 loaded assets in 200 groups (textures, shaders, clips, meshes and materials) and its report
/// text, against the registry reads alone. Target: under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class AssetReportBenchmark
{
    private const int GROUPS = 200;
    private const int PER_GROUP = 5;

    /// <summary>
    /// These references keep the assets from being garbage collected while the benchmarks run.
    /// </summary>
    private readonly List<EngineObject> _assets = new();
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        for (int group = 0; group < GROUPS; group++)
        {
            string name = "Asset " + group;
            for (int copy = 0; copy < PER_GROUP; copy++)
            {
                // The five copies in a group share name and size: group 7 gives 7 % 5 = 2, so five
                // clips of 107 floats.
                _assets.Add((group % 5) switch
                {
                    0 => new Texture(16 + group, 16, name: name),
                    1 => new Shader(name, []),
                    2 => new SoundClip(name, new float[100 + group], 1, 8000),
                    3 => new Mesh(name) { Vertices = new System.Numerics.Vector3[3 + group], Triangles = [0, 1, 2] },
                    _ => new Material("Lit", name),
                });
            }
        }
    }

    [Benchmark(Baseline = true)]
    public int RegistryReads() =>
        _world.Registry.Assets<EngineObject>().Count + _world.Registry.Assets<Shader>().Count + _world.Registry.Assets<SoundClip>().Count
        + _world.Registry.Assets<Mesh>().Count + _world.Registry.Assets<Material>().Count + _world.Registry.LoadedObjectCount;

    [Benchmark]
    public int SnapshotAndText() => AssetLogger.CreateSnapshot().ToString().Length;
}
