using System.Numerics;
using Platform;
using Platform.Rendering;

namespace QuelmEngine.Tests.Debug.Drawing;

/// <summary>
/// A framework world with developer tools on, gizmos allowed, a camera and the frame plan built headless, plus a
/// component whose update and late update run whatever a test hands it.
/// </summary>
internal sealed class DrawingWorld : IDisposable
{
    public readonly FrameworkWorld Fw = new(new WorldOptions { DeveloperMode = true });

    public DrawingWorld()
    {
        World.Planner.BuildHeadless = true;
        World.DebugLines.GizmosEnabled = true;
        Camera = new SceneObject(World, "Camera").Attach<Camera>();
        Caller = new SceneObject(World, "Caller").Attach<Hooks>();
        Fw.Step();
    }

    public World World => Fw.World;

    public Camera Camera { get; }

    public Hooks Caller { get; }

    public IReadOnlyList<DebugLine> Lines => World.DebugLines.Lines;

    public IReadOnlyList<DebugLine> Gizmos => World.DebugLines.Gizmos;

    public IEnumerable<PlannedPass> Passes(PassKind kind) => World.Planner.Plan.Passes.Where(p => p.Kind == kind);

    public List<ImmediateBatch> PlannedBatches => Passes(PassKind.Immediate).SelectMany(p => p.Batches).ToList();

    /// <summary>The positions of one recorded batch, outside a frame.</summary>
    public Vector3[] Positions(ImmediateBatch batch) =>
        World.Immediate.Vertices.Skip(batch.First).Take(batch.Count).Select(v => v.Position).ToArray();

    public void Dispose() => Fw.Dispose();

    internal sealed class Hooks : Component
    {
        public Action? Update;
        public Action? Late;
        public Action? Gui;

        protected override void OnFrame() => Update?.Invoke();

        protected override void OnLateFrame() => Late?.Invoke();

        protected override void OnGui() => Gui?.Invoke();
    }
}
