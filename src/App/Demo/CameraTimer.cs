using Platform;
using Platform.Cameras;

namespace App.Demo;

/// <summary>Hands the view back and forth between two virtual cameras on a timer, so the director blends between them.</summary>
public sealed class CameraTimer : Component
{
    public VirtualCamera? First;

    public VirtualCamera? Second;

    public float SecondsEach = 4f;

    private float _elapsed;

    protected override void OnFrame()
    {
        _elapsed += World.Time.Delta;
        if (_elapsed < SecondsEach || First is null || Second is null)
        {
            return;
        }

        _elapsed = 0f;
        bool firstLive = First.Priority >= Second.Priority;
        First.Priority = firstLive ? 0 : 10;
        Second.Priority = firstLive ? 10 : 0;
    }
}
