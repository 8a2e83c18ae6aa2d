using Platform.Diagnostics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>What the backend draws each frame: enabled cameras, mesh drawers and lights, and the ambient colour.</summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly SlotList<MeshDrawer> _drawers = new(static d => d.DrawerSlot, static (d, slot) => d.DrawerSlot = slot);
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ScreenLabel> _labels = new();
    private readonly HashSet<Scenes.SceneInstance> _warnedScenes = new(ReferenceEqualityComparer.Instance);

    internal RenderRegistry(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.DrawQueue, Submissions.Clear);
    }

    /// <summary>Meshes submitted to be drawn in this frame only.</summary>
    public MeshSubmissionQueue Submissions { get; } = new();

    /// <summary>Fill light that reaches every surface.</summary>
    public ColorF Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);

    /// <summary>Enabled cameras, in draw order (depth, then enable order).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshDrawer> Drawers => _drawers.Items;

    /// <summary>Slots the drawer list holds, holes included; a soak run watches it stay near the live count.</summary>
    internal int DrawerSlots => _drawers.SlotCount;

    public IReadOnlyList<ScreenLabel> Labels => _labels;

    /// <summary>The brightest enabled directional light; the lit shader uses only it, and further lights draw one warning per scene.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            DirectionalLight? brightest = null;
            foreach (DirectionalLight light in _lights)
            {
                if (brightest is null || light.EffectiveIntensity > brightest.EffectiveIntensity)
                {
                    brightest = light;
                }
            }

            if (_lights.Count > 1 && _world.Scenes.ActiveScene is { } scene && _warnedScenes.Add(scene))
            {
                Log.Warning($"[Render] {_lights.Count} directional lights are on in \"{scene.Name}\"; only the brightest, {brightest!.Owner.Name}, lights the scene.");
            }

            return brightest;
        }
    }

    /// <summary>The first enabled camera on an object tagged "MainCamera".</summary>
    public Camera? MainCamera => _cameras.FirstOrDefault(c => c.Owner.HasTag(Camera.MainCameraTag));

    internal void Add(Camera camera)
    {
        _cameras.Add(camera);
        // Stable: cameras of equal depth keep their enable order.
        List<Camera> ordered = _cameras.OrderBy(c => c.Depth).ToList();
        _cameras.Clear();
        _cameras.AddRange(ordered);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(MeshDrawer drawer) => _drawers.Add(drawer);

    internal void Remove(MeshDrawer drawer) => _drawers.Remove(drawer);

    internal void Add(DirectionalLight light) => _lights.Add(light);

    internal void Remove(DirectionalLight light) => _lights.Remove(light);

    internal void Add(ScreenLabel label) => _labels.Add(label);

    internal void Remove(ScreenLabel label) => _labels.Remove(label);
}
