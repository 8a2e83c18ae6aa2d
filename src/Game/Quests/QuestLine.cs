using System.Globalization;
using Platform;
using Platform.Diagnostics;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// An ordered list of quests and the progress of the current one: the hand-in rules, the events a giver follows, and
/// the saved index and remaining counts under the line's id. A quest is open from its start until met; the next one
/// starts after its delay of real time, or the last one again when the line repeats. Until its first quest starts, and
/// once a line that does not repeat has run past its last quest, the line reads as inactive and takes nothing. A
/// missing storage counts as an empty inventory.
/// </summary>
public sealed class QuestLine : Component
{
    public const string DEBUG_LOG_PREFIX = "[QuestLine] ";
    public const string INDEX_KEY = "questIndex";
    public const string PROGRESS_KEY = "questProgressStack";

    public event Action<int>? _ponQuestStart;
    public event Action<int>? _ponItemSubmitFailed;
    public event Action<IReadOnlyList<ItemStack>>? _ponItemSubmitSuccess;
    public event Action<int>? _ponQuestComplete;

    public string _id = "";
    public QuestData[] _quests = [];
    public bool repeatFinalQuest = true;
    public float startDelay;
    public int _questIndex;
    public bool _questActive = true;
    public ItemStack[]? _progress;

    private ContinuationHandle? _pendingStart;

    /// <summary>Real-time milliseconds of a wait in seconds, truncated; negative or not a number waits nothing.</summary>
    public static int Milliseconds(float seconds)
    {
        float ms = seconds * 1000f;
        return ms >= int.MaxValue ? int.MaxValue : ms >= 1f ? (int)ms : 0;
    }

    /// <summary>Past the last quest of a line that does not repeat.</summary>
    public bool IsFinished => !InList(_questIndex);

    public string IndexKey => _id + INDEX_KEY;

    public string ProgressKey(int entry) => _id + PROGRESS_KEY + entry.ToString(CultureInfo.InvariantCulture);

    public void StartQuest() => StartQuest(_questIndex);

    public void StartQuest(int questIndex)
    {
        if (!InList(questIndex))
        {
            Log.Warning(DEBUG_LOG_PREFIX + "No quest at index " + questIndex.ToString(CultureInfo.InvariantCulture) + " in line " + _id, this);
            return;
        }

        _questActive = true;
        _questIndex = questIndex;
        _progress = FreshProgress(questIndex);
        HandlerGuard.Invoke(_ponQuestStart, questIndex);
    }

    public (bool active, QuestData quest) GetCurrentQuest() => (IsOpen, InList(_questIndex) ? _quests[_questIndex] : default);

    public (bool active, ItemStack[] progress) GetCurrentProgress() => (IsOpen, IsOpen ? _progress! : []);

    public int GetQuestNumber() => _questIndex;

    public int GetCurrentQuestRewardCount()
    {
        if (!InList(_questIndex))
        {
            return 0;
        }

        QuestData quest = _quests[_questIndex];
        return (quest.rewardChunks?.Length ?? 0) + (quest.rewardStructure is not null ? 1 : 0);
    }

    /// <summary>
    /// The hand-in: a partial quest takes what is still needed of each item held, a sale takes all it asks for, a full
    /// quest takes everything at once or nothing. A hand-in that takes nothing raises the failure event.
    /// </summary>
    public void SubmitItems(InventoryStorage? storage, bool autostartNextQuest)
    {
        if (!IsOpen)
        {
            return;
        }

        ItemStack[] progress = _progress!;
        QuestType type = _quests[_questIndex].questType;
        var handedIn = new List<ItemStack>();
        switch (type)
        {
            case QuestType.FullSubmit:
                if (FullyHeld(storage, progress))
                {
                    for (int i = 0; i < progress.Length; i++)
                    {
                        Take(storage, ref progress[i], handedIn);
                    }
                }

                break;
            case QuestType.PartialSubmit:
                for (int i = 0; i < progress.Length; i++)
                {
                    if (CountOf(storage, progress[i].itemData) > 0)
                    {
                        Take(storage, ref progress[i], handedIn);
                    }
                }

                break;
            case QuestType.Sell:
                for (int i = 0; i < progress.Length; i++)
                {
                    int held = CountOf(storage, progress[i].itemData);
                    if (held > 0)
                    {
                        storage!.Modify(progress[i].itemData!, -held);
                        handedIn.Add(new ItemStack(progress[i].itemData, held));
                    }
                }

                break;
        }

        if (handedIn.Count > 0 && _ponItemSubmitSuccess is not null)
        {
            HandlerGuard.Invoke(_ponItemSubmitSuccess, (IReadOnlyList<ItemStack>)handedIn);
        }
        else
        {
            HandlerGuard.Invoke(_ponItemSubmitFailed, _questIndex);
        }

        bool done = type != QuestType.Sell && Array.TrueForAll(progress, static p => p.stack <= 0);
        Save();
        if (done)
        {
            CompleteQuest();
        }
    }

    /// <summary>Whether a hand-in now would take something (a full quest: everything it still needs).</summary>
    public bool CanSubmitItems(InventoryStorage? storage)
    {
        if (!IsOpen)
        {
            return false;
        }

        ItemStack[] progress = _progress!;
        switch (_quests[_questIndex].questType)
        {
            case QuestType.FullSubmit:
                return FullyHeld(storage, progress);
            case QuestType.PartialSubmit:
                return Array.Exists(progress, p => p.stack > 0 && CountOf(storage, p.itemData) > 0);
            default:
                return Array.Exists(progress, p => CountOf(storage, p.itemData) > 0);
        }
    }

    /// <summary>The reward structures of the quests before the current one show; the others are hidden.</summary>
    public void DisplayRewards()
    {
        for (int j = 0; j < _quests.Length; j++)
        {
            if (_quests[j].rewardStructure is { IsAlive: true } structure)
            {
                structure.Active = j < _questIndex;
            }
        }
    }

    public void Save()
    {
        SaveDataFacade.SetInt(IndexKey, _questIndex);
        if (_progress is null)
        {
            return;
        }

        for (int i = 0; i < _progress.Length; i++)
        {
            SaveDataFacade.SetInt(ProgressKey(i), _progress[i].stack);
        }
    }

    /// <summary>Restores the index (clamped to the list) and the earlier rewards; with <paramref name="startQuest"/> also the quest and its counts.</summary>
    public bool Load(bool startQuest)
    {
        if (!SaveDataFacade.HasKey(IndexKey))
        {
            return false;
        }

        int last = repeatFinalQuest ? Math.Max(0, _quests.Length - 1) : _quests.Length;
        int stored = SaveDataFacade.GetInt(IndexKey, _questIndex);
        _questIndex = Math.Clamp(stored, 0, last);
        if (_questIndex != stored)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Stored index " + stored.ToString(CultureInfo.InvariantCulture) + " of line " + _id + " read as "
                + _questIndex.ToString(CultureInfo.InvariantCulture), this);
        }

        for (int j = 0; j < _questIndex && j < _quests.Length; j++)
        {
            if (_quests[j].rewardStructure is { IsAlive: true } structure)
            {
                structure.Active = true;
            }
        }

        if (!startQuest || IsFinished)
        {
            return true;
        }

        StartQuest(_questIndex);
        for (int i = 0; i < _progress!.Length; i++)
        {
            _progress[i].stack = SaveDataFacade.GetInt(ProgressKey(i), _progress[i].stack);
        }

        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!Load(true))
        {
            _pendingStart = World.Continuations.Schedule(this, Milliseconds(startDelay), StartQuest);
        }
    }

    private bool IsOpen => _questActive && _progress is not null && InList(_questIndex);

    private bool InList(int index) => index >= 0 && index < _quests.Length;

    private void CompleteQuest()
    {
        _questActive = false;
        HandlerGuard.Invoke(_ponQuestComplete, _questIndex);
        _questIndex++;
        if (repeatFinalQuest && _questIndex >= _quests.Length)
        {
            _questIndex = Math.Max(0, _quests.Length - 1);
        }

        bool next = InList(_questIndex);
        if (next)
        {
            _progress = FreshProgress(_questIndex);
        }

        Save();
        if (next)
        {
            World.Continuations.Cancel(_pendingStart);
            _pendingStart = World.Continuations.Schedule(this, Milliseconds(_quests[_questIndex].nextQuestDelay), StartQuest);
        }
    }

    private ItemStack[] FreshProgress(int questIndex) => _quests[questIndex].itemRequests is { } requests ? (ItemStack[])requests.Clone() : [];

    // Every item's remaining counts summed, so two entries of one item cannot both count the same held items.
    private static bool FullyHeld(InventoryStorage? storage, ItemStack[] progress)
    {
        for (int i = 0; i < progress.Length; i++)
        {
            InventoryItemData? item = progress[i].itemData;
            int needed = 0;
            for (int j = 0; j < progress.Length; j++)
            {
                if (ReferenceEquals(progress[j].itemData, item) && progress[j].stack > 0)
                {
                    needed += progress[j].stack;
                }
            }

            if (needed > CountOf(storage, item))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Takes what the entry still needs of its item; the entry keeps the part that was not there.</summary>
    private static void Take(InventoryStorage? storage, ref ItemStack entry, List<ItemStack> handedIn)
    {
        int wanted = entry.stack;
        if (wanted <= 0 || storage is not { IsAlive: true } || entry.itemData is null)
        {
            return;
        }

        int notTaken = Math.Abs(storage.Modify(entry.itemData, -wanted));
        entry.stack = notTaken;
        if (wanted - notTaken > 0)
        {
            handedIn.Add(new ItemStack(entry.itemData, wanted - notTaken));
        }
    }

    private static int CountOf(InventoryStorage? storage, InventoryItemData? item) =>
        storage is { IsAlive: true } && item is not null ? storage.GetItemCount(item) : 0;
}
