using Platform;

namespace Game;

/// <summary>
/// Shows its objects while every listed chunk is unlocked (an empty list counts as all) and hides them otherwise. A
/// listed chunk that is missing counts as locked, so nothing shows early.
/// </summary>
public sealed class ShowOnUnlock : Component
{
    public SceneObject?[] _show = [];
    public LevelChunk?[] _unlockChunks = [];

    protected override void OnFrame()
    {
        base.OnFrame();
        bool show = AllUnlocked();
        foreach (SceneObject? shown in _show)
        {
            if (shown.IsAlive() && shown!.Active != show)
            {
                shown.Active = show;
            }
        }
    }

    private bool AllUnlocked()
    {
        foreach (LevelChunk? chunk in _unlockChunks)
        {
            if (!chunk.IsAlive() || !chunk!._pIsUnLocked)
            {
                return false;
            }
        }

        return true;
    }
}
