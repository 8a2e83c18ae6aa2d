using System.Collections;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;

namespace Game;

/// <summary>
/// Opens chosen chunks of the island for free, one every two seconds of game time, so the level's growth can be watched.
/// It writes the chunks' saved prices like any free unlock; a cell with no chunk is reported and skipped.
/// </summary>
public sealed class IslandTourDriver : Component
{
    public const string LOG_TAG = "[IslandTour] ";
    public const float STEP_SECONDS = 2f;

    public static readonly (int X, int Z)[] Tour = { (0, 6), (6, 6), (12, 0), (0, 12), (-12, 0), (-6, 6) };

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        StartRoutine(RunTour());
    }

    private IEnumerator RunTour()
    {
        foreach ((int x, int z) in Tour)
        {
            yield return Wait.Seconds(STEP_SECONDS);
            if (FindChunk(x, z) is not { } chunk)
            {
                Log.Warning(LOG_TAG + "no chunk at " + x + ", " + z, this);
                continue;
            }

            chunk.BuyFree();
            Log.Info(LOG_TAG + "unlocked " + chunk.Owner.Name);
        }
    }

    private static LevelChunk? FindChunk(int x, int z)
    {
        foreach (LevelChunk chunk in LevelController._levelChunks)
        {
            if (chunk.IsAlive() && chunk._pXPos == x && chunk._pZPos == z)
            {
                return chunk;
            }
        }

        return null;
    }
}
