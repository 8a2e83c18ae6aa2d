using Platform;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Beside a rich label: a click on one of its links hands the link's id to the subscribers, else to the app-wide
/// override, else to the system browser. The browser is only given absolute http and https links, so a link text
/// can never open a local file or start another program's handler.
/// </summary>
public class HyperlinkHandler : Component, IClickListener
{
    public const string LOG_TAG = "[HyperlinkHandler] ";

    private static Action<string>? _sOpenUrlOverride;

    public UiLabel? _tmpro;
    public Camera? _uiCameraOverride;

    static HyperlinkHandler() => FrameworkStatics.OnReset(static () => _sOpenUrlOverride = null);

    public event Action<string>? _OnHandleLink;

    /// <summary>The label whose links are clicked: the one set, else the label on this object, found once.</summary>
    public UiLabel? _pTmpro => _tmpro ??= Get<UiLabel>();

    public Camera? _pCamera
    {
        get
        {
            if (_uiCameraOverride.IsAlive())
            {
                return _uiCameraOverride;
            }

            ScreenFacade? screens = Facades<ScreenFacade>.Instance;
            return screens.IsAlive() && screens!._pMainUICamera.IsAlive() ? screens._pMainUICamera : null;
        }
    }

    public static void SetOpenURLFunction(Action<string>? openUrlFunc) => _sOpenUrlOverride = openUrlFunc;

    void IClickListener.OnClicked(PointerInfo pointer) => OnPointerClick(pointer);

    public void OnPointerClick(PointerInfo click)
    {
        if (_pTmpro is not { } label)
        {
            return;
        }

        int index = label.LinkAt(click.Position, _pCamera);
        if (index >= 0)
        {
            HandleLink(label.LinkId(index));
        }
    }

    public void HandleLink(string link)
    {
        Log.Info(LOG_TAG + "HandleLink: " + link);
        if (_OnHandleLink is { } subscribers)
        {
            subscribers(link);
            return;
        }

        OnHandleLink(link);
    }

    protected virtual void OnHandleLink(string link) => DefaultHandleLink(link);

    public void DefaultHandleLink(string link)
    {
        if (_sOpenUrlOverride is { } openUrl)
        {
            openUrl(link);
            return;
        }

        if (!IsWebLink(link))
        {
            Log.Warning(LOG_TAG + "Refused to open link: " + link);
            return;
        }

        World.Device.UrlOpener.Open(link);
    }

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
