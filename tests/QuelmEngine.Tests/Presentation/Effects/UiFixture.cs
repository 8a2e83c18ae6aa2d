/*
 * Drives the pointer of a headless UI world. The constructor makes the canvas and installs the
 * fixture as the pointer's touch source; each gesture then stores a touch or a hover point and
 * steps the world one frame, during which the UI can read it back through ITouchSource. Setting
 * one kind of input clears the other, so the two are not reported together.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.Effects;

/// <summary>An 800 × 600 headless window with one overlay canvas and a pointer the test moves frame by frame.</summary>
internal sealed class UiFixture : IDisposable, ITouchSource
{
    private readonly FrameworkWorld _fw = new(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });
    private Touch? _touch;
    private Vector2? _hover;
    private Vector2 _last;

    public UiFixture()
    {
        var canvasObject = new SceneObject(World, "Canvas");
        canvasObject.Attach<UiRect>();
        Canvas = canvasObject.Attach<UiCanvas>();
        UserInterface.Of(World).Pointer.Source = this;
    }

    public World World => _fw.World;

    public FrameworkWorld Fw => _fw;

    public UiCanvas Canvas { get; }

    /// <summary>A 100 × 100 element centred on (x, y) in window pixels.</summary>
    public UiImage Element(string name, float x, float y, Transform? parent = null)
    {
        var element = new SceneObject(World, name, parent ?? Canvas.Transform);
        UiRect rect = element.Attach<UiRect>();
        rect.AnchorPoint = Vector2.Zero;
        rect.SizeBeyondAnchors = new Vector2(100f, 100f);
        rect.AnchoredAt = new Vector2(x, y);
        return element.Attach<UiImage>();
    }

    public void Hover(float x, float y)
    {
        _touch = null;
        _hover = new Vector2(x, y);
        _last = _hover.Value;
        _fw.Step();
    }

    public void Press(float x, float y) => Touch(x, y, TouchPhase.Began);

    public void MoveTo(float x, float y) => Touch(x, y, TouchPhase.Moved);

    public void Release(float x, float y) => Touch(x, y, TouchPhase.Ended);

    public void Click(float x, float y)
    {
        // Takes two frames, since Press and Release each step the world.
        Press(x, y);
        Release(x, y);
    }

    public void Away()
    {
        _touch = null;
        _hover = null;
        _fw.Step();
    }

    private void Touch(float x, float y, TouchPhase phase)
    {
        var at = new Vector2(x, y);
        _hover = null;
        // The delta runs from the last hovered or touched point: MoveTo(60, 50) after Press(50,
        // 50) gives (10, 0). Away leaves that point as it was.
        _touch = new Touch(0, at, at - _last, FrameworkWorld.FRAME, phase, 1);
        _last = at;
        _fw.Step();
        // Cleared after the step, so frames stepped directly through Fw see no finger held down.
        _touch = null;
    }

    int ITouchSource.TouchCount => _touch is null ? 0 : 1;

    /// <summary>
    /// Throws when no touch is set, so TouchCount has to be checked first.
    /// </summary>
    Touch ITouchSource.GetTouch(int index) => _touch!.Value;

    bool ITouchSource.TryGetHover(out Vector2 position)
    {
        position = _hover ?? default;
        return _hover.HasValue;
    }

    float ITouchSource.Wheel => 0f;

    public void Dispose() => _fw.Dispose();
}
