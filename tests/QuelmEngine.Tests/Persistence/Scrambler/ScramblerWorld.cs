using Platform.Diagnostics;

namespace QuelmEngine.Tests.Persistence;

/// <summary>A framework world for the scrambler, stepping frames until a frame-sliced routine reports.</summary>
internal sealed class ScramblerWorld : IDisposable
{
    private readonly FrameworkWorld _world = new();

    public CaptureLog Log => _world.Log;

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Starts a routine through its entry point and steps until its callback ran; also the frames it took.</summary>
    public (string? Result, int Frames) Run(Action<BasicEncryption, BasicEncryption.ReturnFunction> start)
    {
        bool reported = false;
        string? result = null;
        start(BasicEncryption.Instance, text =>
        {
            reported = true;
            result = text;
        });

        int frames = 0;
        while (!reported)
        {
            Assert.True(frames < 5_000, "The routine never reported.");
            _world.Step();
            frames++;
        }

        return (result, frames);
    }

    public void Dispose() => _world.Dispose();
}
