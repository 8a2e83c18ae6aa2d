using Platform.Diagnostics;
using Platform.Maths;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A full-window veil on its own topmost canvas that fades to a colour, loads a scene at full cover and fades back.
/// The rate is the alpha change per 1/60 s of game time. While any of the veil shows it takes every pointer hit, so
/// nothing below can be clicked mid-fade. It lives across loads and knows nothing of what it loads.
/// </summary>
public sealed class SceneFade : Component
{
    public const string LOG_TAG = "[SceneFade] ";
    public const int DRAW_ORDER = 32000;

    private enum Phase
    {
        Idle,
        Covering,
        Loading,
        Uncovering,
    }

    public UiImage? _veil;

    private Phase _phase;
    private float _alpha;
    private float _rate;
    private string _sceneName = "";
    private bool _holdOneFrame;

    public bool IsFading => _phase != Phase.Idle;

    public float Alpha => _alpha;

    /// <summary>The live fade of the world, or none.</summary>
    public static SceneFade? Of(World world) => world.FindFirst<SceneFade>();

    /// <summary>Builds the veil and its canvas under <paramref name="host"/>, kept across loads.</summary>
    public static SceneFade Create(SceneObject host)
    {
        var canvasObject = new SceneObject(host.World, "SceneFadeCanvas", host.Transform);
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>(c =>
        {
            c.Mode = CanvasMode.Overlay;
            c.DrawOrder = DRAW_ORDER;
        });
        UiImage veil = UiImage.Create("SceneFadeVeil", canvasObject.Transform);
        veil.Color = new ColorF(0f, 0f, 0f, 0f);
        veil.ReceivesHits = false;
        return host.Attach<SceneFade>(f => f._veil = veil);
    }

    /// <summary>Fades to <paramref name="colour"/>, loads <paramref name="sceneName"/> and fades back; ignored while a fade runs.</summary>
    public void FadeToScene(string sceneName, ColorF colour, float rate)
    {
        if (_phase != Phase.Idle)
        {
            Log.Warning(LOG_TAG + "A fade to \"" + _sceneName + "\" is running; the fade to \"" + sceneName + "\" is ignored", this);
            return;
        }

        if (!(rate > 0f) || !float.IsFinite(rate))
        {
            Log.Error(LOG_TAG + "Fade rate must be a positive number; loading \"" + sceneName + "\" at once", this);
            rate = 1f;
        }

        _sceneName = sceneName;
        _rate = rate;
        if (_veil is { IsAlive: true } veil)
        {
            veil.Color = new ColorF(colour.R, colour.G, colour.B, _alpha);
        }

        _phase = Phase.Covering;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Owner.KeepAcrossLoads();
        World.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected internal override void OnDestroyed()
    {
        World.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        base.OnDestroyed();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        float step = _rate * World.Time.Delta * 60f;
        switch (_phase)
        {
            case Phase.Covering:
                SetAlpha(_alpha + step);
                if (_alpha >= 1f)
                {
                    RequestLoad();
                }

                break;
            case Phase.Uncovering:
                if (_holdOneFrame)
                {
                    // This frame's delta holds the new scene's build time.
                    _holdOneFrame = false;
                    break;
                }

                SetAlpha(_alpha - step);
                if (_alpha <= 0f)
                {
                    _phase = Phase.Idle;
                }

                break;
        }
    }

    private void RequestLoad()
    {
        if (!World.Scenes.Catalog.Contains(_sceneName))
        {
            Log.Error(LOG_TAG + "No scene \"" + _sceneName + "\" in the build; fading back without loading", this);
            _phase = Phase.Uncovering;
            return;
        }

        _phase = Phase.Loading;
        World.Scenes.Load(_sceneName);
    }

    private void OnActiveSceneChanged(SceneInstance? previous, SceneInstance next)
    {
        if (_phase == Phase.Loading && next.Name == _sceneName)
        {
            _phase = Phase.Uncovering;
            _holdOneFrame = true;
        }
    }

    private void SetAlpha(float alpha)
    {
        _alpha = Math.Clamp(alpha, 0f, 1f);
        if (_veil is { IsAlive: true } veil)
        {
            veil.Color = new ColorF(veil.Color.R, veil.Color.G, veil.Color.B, _alpha);
            veil.ReceivesHits = _alpha > 0f;
        }
    }
}
