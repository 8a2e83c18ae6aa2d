/*
 * Keeps the group's registry: which keys it has and the type each was written as. A list holds the
 * entries in stored order and a dictionary finds them by key; the two must always change together,
 * between BeginKeyListChange and EndKeyListChange. When the outermost change ends,
 * OnKeyListChanged writes the list as one text under a key of its own. InitKeyData reads that text
 * back, DeserializeKeyList rebuilds the entries through EnsureKeyData, and ValidateKeyList then
 * drops those whose value is gone. The type table translates between value types and their texts
 * for both the registry and the entry lines.
 */
using Platform.Diagnostics;

namespace QuelmEngine.SaveData;

public sealed partial class SaveDataGroup
{
    /// <summary>
    /// A type needs a row here to be stored in the registry or printed. UNKNOWN has one so that an
    /// adopted key can be stored before its type is learned.
    /// </summary>
    private static readonly ValueTypeData[] s_valueTypeData =
    {
        new(EValueType.UNKNOWN),
        new(EValueType.INT),
        new(EValueType.FLOAT),
        new(EValueType.STRING),
        new(EValueType.BOOL),
        new(EValueType.LONG),
        new(EValueType.ULONG),
        new(EValueType.DOUBLE),
        new(EValueType.DATE_TIME),
    };

    private static readonly SimpleDataSerializer s_keyListSerializer = new(KEY_LIST_KEY_SEPARATOR, KEY_LIST_TYPE_SEPARATOR, "null");

    /// <summary>One row of the type table: a value type and the text that stands for it in stored and printed forms.</summary>
    public sealed class ValueTypeData
    {
        public readonly EValueType _valueType;
        public readonly string _serializedTypeId;

        /// <summary>
        /// The type text is the enum member's name, for example "DATE_TIME". Renaming a member
        /// therefore changes the stored form, and registries written earlier no longer match it.
        /// </summary>
        public ValueTypeData(EValueType valueType) : this(valueType, valueType.ToString())
        {
        }

        public ValueTypeData(EValueType valueType, string serializedTypeId)
        {
            _valueType = valueType;
            _serializedTypeId = serializedTypeId;
        }
    }

    /// <summary>One registered key. Its lock lives in memory only.</summary>
    public sealed class KeyData
    {
        public readonly string _key;
        /// <summary>
        /// The key as the back-end knows it, from GetFullKey; lookups within the group use _key.
        /// </summary>
        public readonly string _fullKey;
        /// <summary>
        /// Changes in place only from UNKNOWN to a real type in EnsureKeyData; any other change of
        /// type there replaces the whole entry.
        /// </summary>
        public EValueType _valueType;
        public bool _isDebugLocked;

        public KeyData(string key, string fullKey, EValueType valueType)
        {
            _key = key;
            _fullKey = fullKey;
            _valueType = valueType;
        }
    }

    public static IReadOnlyList<ValueTypeData> _pValueTypeData => s_valueTypeData;

    public static ValueTypeData? GetValueTypeData(EValueType valueType)
    {
        foreach (ValueTypeData row in s_valueTypeData)
        {
            if (row._valueType == valueType)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// The match is exact, so "int" does not find INT. Null matches no row and gives null.
    /// </summary>
    public static ValueTypeData? GetValueTypeData(string? serializedValueTypeid)
    {
        foreach (ValueTypeData row in s_valueTypeData)
        {
            if (string.Equals(row._serializedTypeId, serializedValueTypeid, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// The registered entry, or one adopted as <see cref="EValueType.UNKNOWN"/> when the back-end holds the key. A key
    /// with a registry separator is never adopted: it would corrupt the stored registry.
    /// </summary>
    public KeyData? FindKeyData(string key)
    {
        if (_keyDataDict.TryGetValue(key, out KeyData? found))
        {
            return found;
        }

        // Reached only for an unregistered key. An invalid key gives null here, whereas
        // ValidateKey throws for it.
        ISaveDataBackend? backend = _pBackend;
        if (backend is null || !IsValidKey(key))
        {
            return null;
        }

        string fullKey = GetFullKey(key);
        if (!backend.HasKey(fullKey))
        {
            return null;
        }

        KeyData adopted = new(key, fullKey, EValueType.UNKNOWN);
        AddKeyData(adopted);
        return adopted;
    }

    /// <summary>The key must not be registered yet.</summary>
    public void AddKeyData(KeyData kd)
    {
        // Both collections are updated before the change ends, because ending the outermost change
        // serializes the list at once.
        BeginKeyListChange();
        _keyDataList.Add(kd);
        _keyDataDict.Add(kd._key, kd);
        EndKeyListChange();
    }

    public void RemoveKeyData(string key)
    {
        if (!_keyDataDict.ContainsKey(key))
        {
            return;
        }

        // Compares ordinally, as the dictionary does, so the index found belongs to the same
        // entry.
        RemoveKeyData(_keyDataList.FindIndex(kd => string.Equals(kd._key, key, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Drops the entry only; the value in the back-end is left alone. Later entries move down one
    /// index, which ValidateKeyList relies on.
    /// </summary>
    public void RemoveKeyData(int keyIdx)
    {
        if (keyIdx < 0 || keyIdx >= _keyDataList.Count)
        {
            return;
        }

        string key = _keyDataList[keyIdx]._key;
        Log.Info(LOG_TAG + "RemoveKeyData: " + key + " @ " + keyIdx.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BeginKeyListChange();
        _keyDataDict.Remove(key);
        _keyDataList.RemoveAt(keyIdx);
        EndKeyListChange();
    }

    /// <summary>Changes nest; the registry is stored when the outermost one ends.</summary>
    public void BeginKeyListChange() => _keyListChanges.BeginJob();

    /// <summary>
    /// Each begin needs exactly one end. A missing end leaves the count above zero, and the
    /// registry is then no longer stored.
    /// </summary>
    public void EndKeyListChange() => _keyListChanges.EndJob();

    /// <summary>
    /// Returns an entry of the wanted type whatever was there before: a match is reused, an UNKNOWN
    /// entry takes the type, and a missing one is created. A key registered as INT and now asked
    /// for as LONG is logged, removed and added again at the end of the list, as a new entry
    /// without a debug lock.
    /// </summary>
    internal KeyData EnsureKeyData(string key, EValueType valueType)
    {
        KeyData? keyData = FindKeyData(key);
        if (keyData is not null)
        {
            if (keyData._valueType == EValueType.UNKNOWN)
            {
                // Not a key-list change: the stored registry learns the type at its next rewrite.
                keyData._valueType = valueType;
                return keyData;
            }

            if (keyData._valueType == valueType)
            {
                return keyData;
            }

            Log.Error(LOG_TAG + "EnsureKeyData: Value type mismatch for key: " + key + "(" + keyData._valueType + " != " + valueType + ")");
            RemoveKeyData(key);
        }

        return CreateKeyData(key, valueType);
    }

    /// <summary>
    /// Adds without looking for an existing entry, so the caller must know that the key is not
    /// registered.
    /// </summary>
    internal KeyData CreateKeyData(string key, EValueType valueType)
    {
        KeyData keyData = NewKeyData(key, valueType);
        AddKeyData(keyData);
        return keyData;
    }

    /// <summary>
    /// Only builds the entry; it becomes part of the registry through AddKeyData.
    /// </summary>
    internal KeyData NewKeyData(string key, EValueType valueType) => new(key, GetFullKey(key), valueType);

    internal void RemoveAllKeyData()
    {
        Log.Info(LOG_TAG + "RemoveAllKeyData");
        // An empty registry returns early, so nothing is stored again for no change.
        if (_keyDataList.Count == 0 && _keyDataDict.Count == 0)
        {
            return;
        }

        BeginKeyListChange();
        _keyDataList.Clear();
        _keyDataDict.Clear();
        EndKeyListChange();
    }

    internal static void ValidateKey(string key)
    {
        if (!IsValidKey(key))
        {
            throw new ArgumentException("Invalid save data key: " + key);
        }
    }

    /// <summary>
    /// Tests only for the two separators of the stored registry, so an empty key passes.
    /// </summary>
    private static bool IsValidKey(string key) =>
        key.IndexOf(KEY_LIST_KEY_SEPARATOR) < 0 && key.IndexOf(KEY_LIST_TYPE_SEPARATOR) < 0;

    /// <summary>
    /// Without a back-end the present entries stay in memory instead of being replaced by an empty
    /// registry.
    /// </summary>
    internal void CheckInitKeyData()
    {
        if (_pBackend is not null)
        {
            InitKeyData();
        }
    }

    /// <summary>Rebuilds the registry from the back-end: earlier entries and their locks are dropped, entries without a value pruned.</summary>
    internal void InitKeyData()
    {
        Log.Info(LOG_TAG + "InitKeyData");
        _keyDataList = new List<KeyData>();
        _keyDataDict = new Dictionary<string, KeyData>(StringComparer.Ordinal);
        // Must be in place before DeserializeKeyList opens its change. A new counter starts at
        // zero, so changes still open on the old one do not count here.
        _keyListChanges = new JobCounter(OnKeyListChanged);
        // Read straight from the back-end under the full key, so a group with prefixed keys finds
        // its own registry.
        string? text = _pBackend?.GetString(GetFullKey(KEY_LIST_KEY), null);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        Log.Info(LOG_TAG + "InitKeyData: " + text);
        // Loading comes first because it also creates entries for keys without a value, which the
        // validation then removes.
        DeserializeKeyList(text);
        ValidateKeyList();
    }

    internal void OnKeyListChanged()
    {
        string text = SerializeKeyList();
        Log.Info(LOG_TAG + "OnKeyListChanged: " + text);
        // An empty text is not written.
        if (text.Length > 0)
        {
            SetString(KEY_LIST_KEY, text);
        }
    }

    internal string SerializeKeyList()
    {
        List<KeyData> list = _keyDataList;
        // Both callbacks index the same list, so the key and type of a pair always come from one
        // entry.
        return s_keyListSerializer.SerializePairs(list.Count, i => list[i]._key, i =>
        {
            ValueTypeData? row = GetValueTypeData(list[i]._valueType);
            if (row is null)
            {
                Log.Error(LOG_TAG + "SerializeKeyList: Failed to find value type data for value type: " + list[i]._valueType);
            }

            return row?._serializedTypeId;
        });
    }

    internal void DeserializeKeyList(string serialized)
    {
        // Holds back storing until all pairs are in. Otherwise the first entry added would
        // overwrite the stored registry with a partial list.
        BeginKeyListChange();
        try
        {
            s_keyListSerializer.DeserializePairs(serialized, null, (_, key, typeText) =>
            {
                ValueTypeData? row = GetValueTypeData(typeText);
                if (row is null)
                {
                    Log.Error(LOG_TAG + "DeserializeKeyList: Failed to find value type data for deserialized value type: " + (typeText ?? "null"));
                    return;
                }

                // A key that has a value is first adopted as UNKNOWN and then given the stored
                // type; one without is created directly. If a key is listed twice with different
                // types, the later one wins.
                EnsureKeyData(key, row._valueType);
            });
        }
        finally
        {
            EndKeyListChange();
        }
    }

    internal void ValidateKeyList()
    {
        ISaveDataBackend? backend = _pBackend;
        if (backend is null)
        {
            return;
        }

        // The change is opened at the first removal only, so a registry with nothing to prune is
        // not stored again, and several removals are stored once.
        bool changing = false;
        int index = 0;
        while (index < _keyDataList.Count)
        {
            if (backend.HasKey(_keyDataList[index]._fullKey))
            {
                index++;
                continue;
            }

            if (!changing)
            {
                BeginKeyListChange();
                changing = true;
            }

            // The index stays put because the next entry moves into its place. With A, B, C and no
            // value for B, B goes at index 1, C is then checked at index 1, and the loop ends at
            // 2.
            RemoveKeyData(index);
        }

        if (changing)
        {
            EndKeyListChange();
        }
    }

    /// <summary>
    /// Entries describe one back-end's contents, so a new back-end means reading its registry
    /// afresh.
    /// </summary>
    private void OnBackendChanged()
    {
        Log.Info(LOG_TAG + "OnBackendChanged: " + (_pBackend?._pSaveDataBackendId ?? "null"));
        CheckInitKeyData();
    }
}
