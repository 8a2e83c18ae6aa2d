using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Tests.Rendering;

/// <summary>One small uncapped window for a whole test class: opening and closing many in a row is unreliable.</summary>
public sealed class SharedProbeWindow : IDisposable
{
    private RaylibHost? _host;

    /// <summary>Opened on first use, so a run without a display never touches the window library.</summary>
    internal RaylibHost Host => _host ??= new RaylibHost("probe", ProbeWindow.Width, ProbeWindow.Height, capFrameRate: false);

    public void Dispose() => _host?.Dispose();
}

/// <summary>
/// A fresh world on the shared window to build a probe scene in. Captured frames stay on disk under the temporary
/// folder, named after the probe, so a failing test leaves the picture it judged.
/// </summary>
internal sealed class ProbeWindow : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    private readonly List<FramePixels> _frames = new();

    public ProbeWindow(SharedProbeWindow shared)
    {
        Host = shared.Host;
        World = new World(new WorldOptions { Host = Host, ScreenWidth = Width, ScreenHeight = Height }).MakeCurrent();
    }

    public RaylibHost Host { get; }

    public World World { get; }

    /// <summary>Steps some frames, then captures the last one.</summary>
    public FramePixels Capture(string name, int frames = 2, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames - 1; i++)
        {
            World.Step(delta);
        }

        string path = Path.Combine(Path.GetTempPath(), $"probe-{name}-{Environment.ProcessId}.png");
        Host.RequestScreenshot(path);
        World.Step(delta);
        var frame = new FramePixels(path, Width, Height);
        _frames.Add(frame);
        return frame;
    }

    public Camera Camera(string name, Vector3 position, ColorF background)
    {
        var owner = new SceneObject(World, name);
        owner.Transform.Position = position;
        owner.Transform.LookAt(Vector3.Zero);
        return owner.Attach<Camera>(c => c.Background = background);
    }

    public MeshDrawer Shape(string name, Mesh mesh, Vector3 position, ColorF color, int layer = 0)
    {
        var shape = new SceneObject(World, name) { Layer = layer };
        shape.Transform.Position = position;
        return shape.Attach<MeshDrawer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(color);
            r.CastsShadowBlob = false;
        });
    }

    public void Dispose()
    {
        foreach (FramePixels frame in _frames)
        {
            frame.Dispose();
        }
    }
}
