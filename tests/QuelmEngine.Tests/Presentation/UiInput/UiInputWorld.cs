using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.UiInput;

/// <summary>
/// An 800 × 600 headless world with an overlay canvas and, unless asked otherwise, the App's "UiInput" object: the
/// event-system switch, the input module and its overridable source.
/// </summary>
internal sealed class UiInputWorld : IDisposable
{
    private readonly FrameworkWorld _framework = new(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });

    public UiInputWorld(bool withInputObject = true)
    {
        Canvas = MakeCanvas("Canvas");
        if (withInputObject)
        {
            InputObject = new SceneObject(World, "UiInput");
            Switch = InputObject.Attach<PointerRouterSwitch>();
            InputObject.Attach<OverridableInputModule>();
        }
    }

    public World World => _framework.World;

    public Platform.Diagnostics.CaptureLog Log => _framework.Log;

    public PointerRouter Router => UserInterface.Of(World).Pointer;

    public UiCanvas Canvas { get; }

    public SceneObject? InputObject { get; }

    public PointerRouterSwitch? Switch { get; }

    public UiCanvas MakeCanvas(string name, CanvasMode mode = CanvasMode.Overlay, Camera? camera = null)
    {
        var canvasObject = new SceneObject(World, name);
        canvasObject.Attach<UiRect>();
        UiCanvas canvas = canvasObject.Attach<UiCanvas>();
        canvas.Mode = mode;
        canvas.Camera = camera;
        return canvas;
    }

    /// <summary>A hit-taking image centred at (x, y) from the canvas's bottom-left.</summary>
    public UiImage Image(string name, float x, float y, Vector2 size, UiCanvas? canvas = null)
    {
        var imageObject = new SceneObject(World, name, (canvas ?? Canvas).Transform);
        UiRect rect = imageObject.Attach<UiRect>();
        rect.AnchorPoint = Vector2.Zero;
        rect.SizeBeyondAnchors = size;
        rect.AnchoredAt = new Vector2(x, y);
        return imageObject.Attach<UiImage>();
    }

    /// <summary>A 100 × 50 button centred at (x, y) that counts its clicks into <paramref name="clicks"/>.</summary>
    public UiButton Button(string name, float x, float y, List<string> clicks, UiCanvas? canvas = null)
    {
        UiButton button = Image(name, x, y, new Vector2(100f, 50f), canvas).Owner.Attach<UiButton>();
        button.AddClickHandler(() => clicks.Add(name + " click"));
        return button;
    }

    public void Step(int frames = 1, float delta = FrameworkWorld.FRAME) => _framework.Step(frames, delta);

    public void Dispose() => _framework.Dispose();
}
