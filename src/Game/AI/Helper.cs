using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game;

/// <summary>
/// The cleaner of the earlier versus mode: a cleaner character with a name label over its head, started and stopped
/// with a match. The cleaning game places none; the day's versus-mode operations only hide it.
/// </summary>
public sealed class Helper : Player
{
    public UiLabel? _pvpNameText;
    public SkinnedMeshDrawer? skinnedMeshRend;

    public void SetPVPName(string pvpName)
    {
        if (_pvpNameText.IsAlive())
        {
            _pvpNameText!.Text = pvpName;
        }
    }

    public void StartMatch()
    {
        StartAI();
        _aiActive = true;
        _cutSceneActive = false;
    }

    public void StopMatch()
    {
        StopAI();
        _aiActive = false;
        _cutSceneActive = true;
        _animator?.WriteBool(CleanerStates.Run, false);
    }

    public bool IsAIActive() => _aiActive;

    public void HidePVPName()
    {
        if (_pvpNameText.IsAlive())
        {
            _pvpNameText!.Enabled = false;
        }
    }

    public void Hide() => SetShown(false);

    public void Show() => SetShown(true);

    protected override void OnCleanerStart() => _isAIControlled = true;

    private void SetShown(bool shown)
    {
        if (skinnedMeshRend.IsAlive())
        {
            skinnedMeshRend!.Enabled = shown;
        }

        if (_pvpNameText.IsAlive())
        {
            _pvpNameText!.Enabled = shown;
        }
    }
}
