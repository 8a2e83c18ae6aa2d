namespace Game;

/// <summary>One slot's contents: an item definition and a count. A slot is free when its count is 0.</summary>
public struct ItemStack
{
    public InventoryItemData? itemData;
    public int stack;

    public ItemStack(InventoryItemData? itemData, int stack)
    {
        this.itemData = itemData;
        this.stack = stack;
    }
}
