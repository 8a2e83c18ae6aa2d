using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>
/// Queries in the resting 500-item pen: one ray across it, one 8-unit mover move into the pile; and on an empty
/// 100 × 100 floor (a 200 × 200-cell grid) a full grid build and a path from corner to corner. No targets; the
/// bare loop over the colliders' boxes is the baseline for the ray.
/// </summary>
[MemoryDiagnoser]
public class QueryBenchmark
{
    private World _pen = null!;
    private CharacterMover _mover = null!;
    private World _field = null!;
    private NavigationGrid _grid = null!;
    private NavigationAgent _agent = null!;

    [GlobalSetup]
    public void Setup()
    {
        _pen = ItemPile.Build(500);
        ItemPile.Steps(_pen, 1500);
        var character = new SceneObject(_pen, "Character");
        character.Transform.Position = new Vector3(-4f, 1.1f, 0f);
        _mover = character.Attach<CharacterMover>(m =>
        {
            m.Radius = 0.4f;
            m.Height = 1.8f;
        });

        _field = new World();
        var floor = new SceneObject(_field, "Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));
        for (int i = 0; i < 8; i++)
        {
            var wall = new SceneObject(_field, "Wall" + i);
            wall.Transform.Position = new Vector3(-40f + i * 10f, 1f, i % 2 == 0 ? -10f : 10f);
            wall.Attach<BoxCollider>(b => b.Size = new Vector3(0.4f, 2f, 80f));
        }

        _grid = new SceneObject(_field, "Navigation").Attach<NavigationGrid>();
        _agent = new SceneObject(_field, "Walker").Attach<NavigationAgent>();
    }

    [Benchmark(Baseline = true)]
    public int BoxSweepOverColliders()
    {
        int met = 0;
        foreach (Collider collider in _pen.Physics.Colliders)
        {
            if (collider.WorldBounds.Min.Y < 1f)
            {
                met++;
            }
        }

        return met;
    }

    [Benchmark]
    public bool RayAcrossThePen() => _pen.Physics.Raycast(new Vector3(-4.8f, 0.1f, -4.8f), new Vector3(1f, 0f, 1f), out _, 20f);

    [Benchmark]
    public Vector3 EightUnitMove()
    {
        _mover.Transform.Position = new Vector3(-4f, 1.1f, 0f);
        _mover.Move(new Vector3(8f, -0.5f, 0f));
        return _mover.Transform.Position;
    }

    [Benchmark]
    public void GridBuild()
    {
        _grid.RequestRebuild();
        _grid.EnsureBuilt();
    }

    [Benchmark]
    public bool CrossGridPath()
    {
        _agent.Warp(new Vector3(-49f, 0f, -49f));
        return _agent.SetDestination(new Vector3(49f, 0f, 49f));
    }
}
