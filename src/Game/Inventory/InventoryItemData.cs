using Platform;
using Platform.Resources;
using Platform.Textures;

namespace Game;

/// <summary>An item definition, one per item under <see cref="FOLDER"/>; its <see cref="id"/> is what saves store.</summary>
public sealed class InventoryItemData : DataAsset
{
    public const string FOLDER = "InventoryItemData";

    public string id = "";
    public SceneObject? worldSpace;
    public Sprite? uiSpace;
    public int stackMax;
    public double moneyValueDefault;
    public double gemValueDefault;
    public float carryOffset = 1f;
}
