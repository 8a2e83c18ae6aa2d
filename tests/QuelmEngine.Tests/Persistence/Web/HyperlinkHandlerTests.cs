/*
 * Follows a link through HyperlinkHandler to the one place that may receive it: subscribers of
 * _OnHandleLink come first, then the static override given to SetOpenURLFunction, then the
 * device's UrlOpener. The test class is built afresh for each test, so the constructor sets up a
 * new canvas, label and handler and puts a recorder in place of the browser. Links arrive either
 * through simulated clicks, which also exercise the hit test on the label's text, or straight
 * through HandleLink. The last test covers which camera the handler reports.
 */
using System.Numerics;
using Platform;
using Platform.Device;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.UI;
using QuelmEngine.Tests.Presentation.Effects;

namespace QuelmEngine.Tests;

public sealed class HyperlinkHandlerTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly RecordingOpener _opener = new();
    private readonly HyperlinkHandler _handler;

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public void Open(string url) => Opened.Add(url);
    }

    public HyperlinkHandlerTests()
    {
        // The recorder has to be in place before any link is followed, because accepted links go
        // to whatever opener the device holds.
        _ui.World.Device.UrlOpener = _opener;
        var labelObject = new SceneObject(_ui.World, "Label", _ui.Canvas.Transform);
        UiRect rect = labelObject.Attach<UiRect>();
        rect.AnchorPoint = Vector2.Zero;
        rect.SizeBeyondAnchors = new Vector2(200f, 100f);
        // Half the size as the offset makes the rect span 0..200 by 0..100, so the click
        // coordinates in the tests are also positions inside the label.
        rect.AnchoredAt = new Vector2(100f, 50f);
        UiLabel label = labelObject.Attach<UiLabel>();
        label.FontSize = 10f;
        label.Rich = true;
        // "see " spans 0..20 at size 10, the first link 20..50 and the second 50..60, on the top line (100..88).
        label.Text = "see <link=https://a.b/one>abc de</link><link=\"https://a.b/two\">fg</link>";
        _handler = labelObject.Attach<HyperlinkHandler>();
    }

    private CaptureLog Logged => _ui.Fw.Log;

    [Fact]
    public void A_click_on_a_link_opens_its_id_and_a_click_beside_every_link_does_nothing()
    {
        // Both clicks miss: x 2 lies in the plain "see " (0..20), while x 22 is within the first
        // link's width but y 85 is below the line's lower edge at 88.
        _ui.Click(2f, 95f);
        _ui.Click(22f, 85f);
        Assert.Empty(_opener.Opened);

        _ui.Click(22f, 95f);
        _ui.Click(57f, 95f);

        Assert.Equal(new[] { "https://a.b/one", "https://a.b/two" }, _opener.Opened);
        Assert.Equal(new[] { "[HyperlinkHandler] HandleLink: https://a.b/one", "[HyperlinkHandler] HandleLink: https://a.b/two" }, Logged.TextsAt(LogLevel.Message));
    }

    [Fact]
    public void Subscribers_take_every_link_unchanged_and_the_browser_never_opens()
    {
        var heard = new List<string>();
        _handler._OnHandleLink += heard.Add;
        // The override throws, so the direct HandleLink call below fails if a link gets past the
        // subscriber.
        HyperlinkHandler.SetOpenURLFunction(static _ => throw new InvalidOperationException("the override must not run"));

        // A file link reaches the subscriber without a warning, so the web-only check belongs to
        // the browser route alone.
        _handler.HandleLink("file:///etc/passwd");
        _ui.Click(57f, 95f);

        Assert.Equal(new[] { "file:///etc/passwd", "https://a.b/two" }, heard);
        Assert.Empty(_opener.Opened);
        Assert.Empty(Logged.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void The_app_wide_override_takes_every_link_instead_of_the_browser()
    {
        var overridden = new List<string>();
        HyperlinkHandler.SetOpenURLFunction(overridden.Add);

        _handler.HandleLink("javascript:x");
        _handler.HandleLink("https://a.b/c");

        Assert.Equal(new[] { "javascript:x", "https://a.b/c" }, overridden);
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData("https://a.b/c", true)]
    [InlineData("http://a.b", true)]
    [InlineData("HTTPS://a.b/c?x=1&y=$(id)", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:x", false)]
    [InlineData("mailto:a@b", false)]
    [InlineData("https:a.b", false)]
    [InlineData("http:///etc/passwd", false)]
    [InlineData("a/b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Only_absolute_web_links_reach_the_browser_exactly_as_written(string link, bool opened)
    {
        _handler.HandleLink(link);

        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), _opener.Opened);
        Assert.Equal(opened ? Array.Empty<string>() : new[] { "[HyperlinkHandler] Refused to open link: " + link }, Logged.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void The_camera_is_the_live_override_else_the_screen_service_ui_camera_else_none()
    {
        Assert.Null(_handler._pCamera);

        ScreenFacade screens = new SceneObject(_ui.World, "Screens").Attach<ScreenFacade>();
        Facades<ScreenFacade>.Register(screens);
        Camera uiCamera = new SceneObject(_ui.World, "UI Camera").Attach<Camera>();
        screens._kguiUICamera = uiCamera;
        Assert.Same(uiCamera, _handler._pCamera);

        Camera own = new SceneObject(_ui.World, "Own Camera").Attach<Camera>();
        _handler._uiCameraOverride = own;
        Assert.Same(own, _handler._pCamera);

        // Destroying the override's owner is enough to fall back to the service's camera, although
        // _uiCameraOverride is never cleared.
        own.Owner.Destroy();
        Assert.Same(uiCamera, _handler._pCamera);
        screens.Owner.Destroy();
        Assert.Null(_handler._pCamera);
    }

    public void Dispose() => _ui.Dispose();
}
