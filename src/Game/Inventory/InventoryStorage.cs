/*
 * Holds the slot array and funnels count changes from Modify through ModifySlotStackCount, which
 * applies the limit, raises the event and returns what did not apply. Modify first works through
 * slots that already hold the item, then fills free ones. Events run inside the call, so a handler
 * sees the slot as it is at that moment, sometimes before the operation has finished. Items are
 * matched by reference, so callers must pass the same definition object the slots hold. Save and
 * Load use two keys per slot, one for the id and one for the count.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// A fixed number of item slots, the only owner of their contents. Every change raises one event, synchronously and in
/// order, which the views and the owner's save follow; a free slot (count 0) saves as empty. A load restores only ids
/// found in the item catalogue and counts within the item's maximum; anything else is dropped or clamped with a
/// warning, and the rest of the save still loads.
/// </summary>
public sealed class InventoryStorage : Component
{
    public const string LOG_TAG = "[InventoryStorage] ";

    public int _storageSize;
    public bool _ignoreStackMax;

    private ItemStack[]? _storageData;

    public event Action<int>? _ponItemAdded;
    public event Action<int>? _ponItemRemoved;
    public event Action<int>? _ponItemUpdated;
    public event Action<(int from, int to)>? _ponItemMoved;

    public int GetSize() => _storageSize;

    /// <summary>
    /// Hands out the live array, not a copy: writing to it changes the storage without raising an
    /// event.
    /// </summary>
    public ItemStack[] GetItems() => Slots();

    public ItemStack Peek(int slotIndex)
    {
        ItemStack[] slots = Slots();
        // An index past the end reads as an empty slot.
        return slotIndex < slots.Length ? slots[slotIndex] : default;
    }

    public int GetItemCount(InventoryItemData itemData)
    {
        int count = 0;
        foreach (ItemStack slot in Slots())
        {
            if (ReferenceEquals(slot.itemData, itemData))
            {
                count += slot.stack;
            }
        }

        return count;
    }

    /// <summary>Adds (positive) or takes (negative) items; returns what was left unapplied, with its sign.</summary>
    public int Modify(InventoryItemData itemData, int stack)
    {
        ItemStack[] slots = Slots();
        for (int i = 0; i < slots.Length && stack != 0; i++)
        {
            if (ReferenceEquals(slots[i].itemData, itemData))
            {
                // Whatever one slot cannot apply carries on to the next. Taking 5 from slots of 3
                // and 4 empties the first with -2 left, then leaves 2 in the second and returns 0.
                stack = ModifySlotStackCount(i, stack);
                if (slots[i].stack == 0)
                {
                    // A slot taken to exactly 0 has kept its item through the update event;
                    // letting it go here frees the slot for any item.
                    slots[i].itemData = null;
                }
            }
        }

        // A removal ends here, with any shortfall returned as a negative number; only a positive
        // rest may open new slots.
        if (stack < 1)
        {
            return stack;
        }

        for (int i = 0; i < slots.Length && stack != 0; i++)
        {
            if (slots[i].stack == 0)
            {
                slots[i].itemData = itemData;
                // Raised with the item set but the count still 0; the next call adds the count and
                // raises the update event. With a maximum of 10, adding 15 to a slot of 8 fills
                // it, puts 10 in the first free slot and 3 in the next.
                HandlerGuard.Invoke(_ponItemAdded, i);
                stack = ModifySlotStackCount(i, stack);
            }
        }

        return stack;
    }

    public ItemStack RemoveAt(int slotIndex)
    {
        ItemStack[] slots = Slots();
        if (slotIndex >= slots.Length)
        {
            return default;
        }

        ItemStack old = slots[slotIndex];
        slots[slotIndex] = default;
        HandlerGuard.Invoke(_ponItemRemoved, slotIndex);
        return old;
    }

    public bool Move(int from, int to)
    {
        ItemStack[] slots = Slots();
        // Also refuses a move onto itself, since a filled source cannot be an empty destination.
        if (slots[from].stack < 1 || slots[to].stack != 0)
        {
            return false;
        }

        slots[to] = slots[from];
        slots[from] = default;
        // The contents have already moved when these fire. Views clear both slots first and then
        // draw the destination on the move event, so the order matters.
        HandlerGuard.Invoke(_ponItemRemoved, from);
        HandlerGuard.Invoke(_ponItemRemoved, to);
        HandlerGuard.Invoke(_ponItemMoved, (from, to));
        return true;
    }

    public void Save(string key)
    {
        ItemStack[] slots = Slots();
        for (int i = 0; i < slots.Length; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            // A slot taken down to 0 is saved from inside its update event, before its item is let go: it is free.
            if (slots[i].itemData is { } item && slots[i].stack > 0)
            {
                SaveDataFacade.SetString(key + index, item.id);
                SaveDataFacade.SetInt(key + "stack" + index, slots[i].stack);
            }
            else
            {
                // Deletes both keys, so a slot emptied since the last save does not come back on
                // load.
                SaveDataFacade.DeleteKey(key + index);
                SaveDataFacade.DeleteKey(key + "stack" + index);
            }
        }
    }

    public void Load(string key)
    {
        ItemStack[] slots = Slots();
        for (int i = 0; i < slots.Length; i++)
        {
            // Clears the slot and tells the views before reading, so a missing key or unknown id
            // leaves it empty.
            RemoveAt(i);
            string index = i.ToString(CultureInfo.InvariantCulture);
            if (!SaveDataFacade.HasKey(key + index))
            {
                continue;
            }

            string id = SaveDataFacade.GetString(key + index, "Unknown") ?? "Unknown";
            Log.Info("opening..." + id);
            InventoryItemData? item = ItemCatalogue.Find(World, id);
            if (item is null)
            {
                Log.Warning(LOG_TAG + "Unknown item id in save: " + id + " (slot " + index + ")");
                continue;
            }

            slots[i] = new ItemStack(item, BoundedCount(item, SaveDataFacade.GetInt(key + "stack" + index, 0), index));
            // A source of -1 says the stack came from no slot, so listeners must check it before
            // using it as an index.
            HandlerGuard.Invoke(_ponItemMoved, (-1, i));
        }
    }

    private int BoundedCount(InventoryItemData item, int stored, string index)
    {
        int max = _ignoreStackMax ? int.MaxValue : item.stackMax;
        // The inner Max keeps the upper bound from falling below 0, which Clamp would reject with
        // an exception. With a maximum of 50, a stored 120 reads as 50 and a stored -3 as 0.
        int count = Math.Clamp(stored, 0, Math.Max(0, max));
        if (count != stored)
        {
            Log.Warning(LOG_TAG + "Stored count " + stored.ToString(CultureInfo.InvariantCulture) + " of " + item.id
                + " in slot " + index + " read as " + count.ToString(CultureInfo.InvariantCulture));
        }

        return count;
    }

    /// <summary>
    /// Returns the part that did not apply: positive for overflow, negative for a shortfall, 0 when
    /// all of it fitted.
    /// </summary>
    private int ModifySlotStackCount(int slotIndex, int stackAddition)
    {
        ItemStack[] slots = Slots();
        slots[slotIndex].stack += stackAddition;
        int overflow = 0;
        int max = slots[slotIndex].itemData?.stackMax ?? 0;
        if (!_ignoreStackMax && slots[slotIndex].stack > max)
        {
            overflow = slots[slotIndex].stack - max;
            slots[slotIndex].stack = max;
        }

        // Taking 5 from a slot of 3 gives -2. It is read before RemoveAt resets the slot, and the
        // removed event replaces the update event.
        if (slots[slotIndex].stack < 0)
        {
            int missing = slots[slotIndex].stack;
            RemoveAt(slotIndex);
            return missing;
        }

        HandlerGuard.Invoke(_ponItemUpdated, slotIndex);
        return overflow;
    }

    /// <summary>
    /// Created on first use, so _storageSize must be set by then; later changes to it do not resize
    /// the array. A negative size gives no slots.
    /// </summary>
    private ItemStack[] Slots() => _storageData ??= new ItemStack[Math.Max(0, _storageSize)];
}
