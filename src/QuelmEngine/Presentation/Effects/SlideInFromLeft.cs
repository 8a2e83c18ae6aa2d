using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// A banner that slides in once from <see cref="_fadeInDistance"/> to the left of where it was placed, fast then
/// settling, while the scene's directional light falls to dark and the main camera's background to a quarter. Without
/// a light or a camera that part of the dimming is skipped. Later <see cref="StartSlide"/> calls do nothing.
/// </summary>
public sealed class SlideInFromLeft : Component
{
    public float _fadeInAnimTime;
    public float _fadeInLength = 0.5f;
    public float _fadeInTimeFrac = 1f;
    public float _fadeInDistance = 2f;
    public Vector3 _startPos;
    public DirectionalLight? _directionlGlobalLight;
    public ColorF _sceneBaseBackgroundFillColor;
    public Camera? _sceneCamera;
    public float _sceneBaseDirLightIntensity;
    public bool _slideFinished;

    /// <summary>Slides now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void StartSlide(float delay = 0f)
    {
        if (delay > 0f)
        {
            CallLater(nameof(DelayedDaySlide), delay);
        }
        else
        {
            DelayedDaySlide();
        }
    }

    /// <summary>Puts the background and the light back as they were before the slide.</summary>
    public void ResetGlobalLighting()
    {
        if (_sceneCamera.IsAlive())
        {
            _sceneCamera!.Background = _sceneBaseBackgroundFillColor;
        }

        if (_directionlGlobalLight.IsAlive())
        {
            _directionlGlobalLight!.Intensity = _sceneBaseDirLightIntensity;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _fadeInTimeFrac = 1f / _fadeInLength;

        // A banner's first layout would put it back where its rectangle says, undoing the move below.
        Owner.Get<UiRect>()?.EnsureLayout();
        _startPos = Transform.Position - new Vector3(_fadeInDistance, 0f, 0f);
        Transform.Position = _startPos;
        _sceneCamera = World.Rendering.MainCamera;
        if (_sceneCamera is not null)
        {
            _sceneBaseBackgroundFillColor = _sceneCamera.Background;
        }

        if (_directionlGlobalLight.IsAlive())
        {
            _sceneBaseDirLightIntensity = _directionlGlobalLight!.Intensity;
        }
    }

    protected override void OnFrame()
    {
        if (_fadeInAnimTime <= 0f)
        {
            return;
        }

        // Clamped before anything is written, so the last frame lands exactly on dark and a quarter background; a step
        // that lands exactly on 0 ends the slide too.
        float t = _fadeInAnimTime - World.Time.Delta * _fadeInTimeFrac;
        if (t <= 0f)
        {
            t = 0f;
            _slideFinished = true;
        }

        _fadeInAnimTime = t;
        if (_directionlGlobalLight.IsAlive())
        {
            _directionlGlobalLight!.Intensity = t * t;
        }

        if (_sceneCamera.IsAlive())
        {
            _sceneCamera!.Background = _sceneBaseBackgroundFillColor * ((t * t + 0.5f) * 0.5f);
        }

        float e = MathF.Pow(2f, -10f * (1f - t));
        Vector3 position = Transform.Position;
        position.X = e * _startPos.X + (1f - e) * (_startPos.X + _fadeInDistance);
        Transform.Position = position;
    }

    private void DelayedDaySlide()
    {
        if (_slideFinished)
        {
            return;
        }

        _fadeInAnimTime = 1f;
        if (!_directionlGlobalLight.IsAlive() && ParticleManager._instance?._globalDirectionalLight is { } light && light.IsAlive())
        {
            _directionlGlobalLight = light;
            _sceneBaseDirLightIntensity = light.Intensity;
        }
    }
}
