using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Game;

/// <summary>
/// A developer scene that shows the UI input toolkit, one panel per tool: input blocking, synthetic taps, analogue
/// controls, focus navigation and pooled lists. Its canvas sorts above the start-up HUD's screens and hides them behind a backdrop, and its driver
/// plays a short script through every panel once, then leaves them to the user.
/// </summary>
public static class UiInputShowcaseScene
{
    public const string Name = "UiInputShowcase";

    /// <summary>Above the HUD's screens, whose canvases sort up to 16.</summary>
    public const int DRAW_ORDER = 20;

    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    private static readonly ColorF Backdrop = new(0.93f, 0.89f, 0.98f);

    public static void Build(SceneBuilder scene)
    {
        SceneObject cameraObject = scene.Object("Main Camera", localPosition: new Vector3(0f, 0f, -10f));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Attach<Camera>(c => c.Background = Backdrop);

        UiCanvas canvas = scene.Canvas("UiInputShowcase Canvas", sortingOrder: DRAW_ORDER);
        canvas.Scaling = CanvasScaling.FollowWindow;
        canvas.ReferenceSize = ReferenceSize;
        canvas.HeightShare = 0.5f;
        // The start-up HUD draws below; at other shapes than the reference its corners would show beside the cards.
        HudBuild.Stretch(HudBuild.Image(canvas.Transform, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero, Backdrop).Rect);
        UiInputShowcasePanels.RegisterTemplates(scene.Resources);
        UiInputShowcasePanels.Pieces pieces = UiInputShowcasePanels.Build(canvas.Transform);

        scene.Object("UiInputShowcase Driver").Attach<UiInputShowcaseDriver>(d =>
        {
            d._blockA = pieces.BlockA;
            d._taps = pieces.Taps;
            d._left = pieces.Left;
            d._right = pieces.Right;
            d._focus = pieces.Focus;
            d._openPopup = pieces.OpenPopup;
            d._closePopup = pieces.ClosePopup;
            d._rows = pieces.Rows;
            d._add = pieces.Add;
            d._clear = pieces.Clear;
            d._entries = pieces.Entries;
        });
    }
}
