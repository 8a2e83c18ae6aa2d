using Platform.Animation;
using Platform.Cameras;

namespace Platform;

/// <summary>The world's rendering-side modules, each made on first use so that worlds that never need one pay nothing.</summary>
public sealed partial class World
{
    private CameraRig? _cameraRig;
    private AnimationSystem? _animation;

    /// <summary>Virtual cameras, directors and shake.</summary>
    public CameraRig CameraRig => _cameraRig ??= new CameraRig(this);

    /// <summary>Animators and clip players.</summary>
    public AnimationSystem Animation => _animation ??= new AnimationSystem(this);
}
