using System.Numerics;
using Platform;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.Resources;
using Platform.Text;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// The template "DebugFloatingText", built in code and registered before the first scene so every scene has it: a
/// <see cref="DebugFloatingText"/> over an in-world canvas of 400 × 100 canvas units at scale 0.01 (4 × 1 world
/// units) holding one centred, unwrapped white label, whose text may run past the canvas.
/// </summary>
public static class DebugFloatingTextTemplate
{
    public const float CANVAS_SCALE = 0.01f;
    public const float FONT_SIZE = 48f;
    public static readonly Vector2 CanvasSize = new(400f, 100f);

    [BeforeFirstScene]
    public static void RegisterOnBoot() => Register(World.Current.Resources);

    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(DebugFloatingTextPool.PREFAB_NAME, Build);

    private static void Build(SceneObject root)
    {
        DebugFloatingText floatingText = root.Attach<DebugFloatingText>();

        var canvasObject = new SceneObject(root.World, "Canvas", root.Transform);
        canvasObject.Transform.LocalScale = new Vector3(CANVAS_SCALE);
        canvasObject.Attach<UiRect>(r => r.SizeBeyondAnchors = CanvasSize);
        canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);

        var textObject = new SceneObject(root.World, "Text", canvasObject.Transform);
        textObject.Attach<UiRect>(r =>
        {
            r.AnchorLow = Vector2.Zero;
            r.AnchorHigh = Vector2.One;
            r.SizeBeyondAnchors = Vector2.Zero;
        });
        floatingText._uiText = textObject.Attach<UiLabel>(l =>
        {
            l.Alignment = TextAlign.Center;
            l.Wrap = false;
            l.FontSize = FONT_SIZE;
            l.Color = ColorF.White;
            l.ReceivesHits = false;
        });
    }
}
