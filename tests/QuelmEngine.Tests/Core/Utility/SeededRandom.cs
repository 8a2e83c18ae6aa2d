using Platform.Maths;

namespace QuelmEngine.Tests.Core.Utility;

/// <summary>Swaps a seeded source in as the engine's shared one, and the previous one back on dispose.</summary>
internal sealed class SeededRandom : IDisposable
{
    private readonly RandomSource _previous = RandomSource.Shared;

    public SeededRandom(int seed) => RandomSource.Shared = new RandomSource(seed);

    public void Dispose() => RandomSource.Shared = _previous;
}
