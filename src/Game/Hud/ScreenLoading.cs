using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>The loading screen: its bar follows the scene loader's background load, never goes back and never shows 1.</summary>
public sealed class ScreenLoading : ScreenBase<ScreenLoading>
{
    public UiSlider? _loadingSlider;
    public SceneLoader? _sceneLoader;
    public float _maxProgress;

    /// <summary>Whether the loading screen is up, covering whatever the level draws beneath it.</summary>
    public static bool _pIsOnScreen => _pInstance is { } loading && loading.Owner.IsActiveInHierarchy;

    /// <summary>What the bar shows for a progress, given the most it has shown.</summary>
    public static float ShownProgress(float progress, float maxShown) => MathF.Max(maxShown, MathF.Min(0.99f, progress * progress + 0.2f));

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        _sceneLoader = World.FindFirst<SceneLoader>();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_sceneLoader is null || _loadingSlider is not { IsAlive: true } slider)
        {
            return;
        }

        float shown = ShownProgress(_sceneLoader._pLoadingProgress, _maxProgress);
        slider.Value = shown;
        _maxProgress = MathF.Max(_maxProgress, shown);
    }
}
