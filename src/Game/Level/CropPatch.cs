using Platform;

namespace Game;

/// <summary>A crop bed that starts locked; it keeps its unlock counts, bubble and item for quest content and does nothing else.</summary>
public sealed class CropPatch : Component
{
    public bool _init;
    public int _unlockItemsNeeded;
    public bool _locked;
    public int _currentItemsRecieved;
    public SpeechBubble? _speechBubble;
    public InventoryItemData? _itemData;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _locked = true;
    }
}
