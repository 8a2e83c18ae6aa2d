using Platform;
using Platform.Diagnostics;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// Developer cheats on the wallet, the inventory and the saved data. Clearing the saved data leaves the wallet's
/// balances in memory, so the next save writes them back; without a human player only the inventory is skipped.
/// </summary>
public sealed class CheatCodes : Component
{
    public const string LOG_TAG = "[CheatCodes] ";

    public void GiveMoney(int amount) => CurrencyController.AddMoney(amount);

    public void GiveGems(int amount) => CurrencyController.AddGems(amount);

    /// <summary>Both balances to 0; the amount is not used.</summary>
    public void ClearCurrency(int amount)
    {
        CurrencyController.DeductGems(CurrencyController._pGems);
        CurrencyController.DeductMoney(CurrencyController._pMoney);
    }

    public void ClearSaveData()
    {
        if (Player.GetInventoryStorage() is { } storage)
        {
            for (int slotIndex = 0; slotIndex < storage._storageSize; slotIndex++)
            {
                storage.RemoveAt(slotIndex);
            }
        }
        else
        {
            Log.Warning(LOG_TAG + "ClearSaveData: No player inventory to clear", this);
        }

        SaveDataFacade.DeleteAll();
    }
}
