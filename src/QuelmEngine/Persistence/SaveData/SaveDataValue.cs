/*
 * Caches one saved value in front of a pair of get and set delegates. The first read of _pValue
 * asks the store whether the key exists, takes the stored value or the default, and keeps it;
 * later reads return the cache. Assigning _pValue updates the cache and calls the set delegate,
 * and Delete clears the cache and removes the key. The delegates receive just the key, so they
 * must address the same group as the one given here, which HasKey and Delete use.
 */
namespace QuelmEngine.SaveData;

/// <summary>
/// A handle on one saved value with a cached copy: the store is asked once, and a write equal to the cached value
/// writes nothing. A value type on purpose: each copy keeps its own cache. Without a group it works on the global group.
/// </summary>
public struct SaveDataValue<T>
{
    private readonly ISaveDataGroup? _group;
    /// <summary>
    /// Meaningful just while _hasValue is true, since default(T) can itself be a valid value.
    /// </summary>
    private T _value;
    private readonly T _defaultValue;
    private readonly string _key;
    private readonly DGetValue _getValue;
    private readonly DSetValue _setValue;
    private readonly DGetDefaultValue? _getDefaultValue;
    private bool _hasValue;

    /// <summary>
    /// Starts with an empty cache, so the store is first asked when _pValue is read.
    /// </summary>
    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, ISaveDataGroup? group)
        : this(default!, false, key, getValue, setValue, defaultValue, null, group)
    {
    }

    /// <summary>
    /// The group is found or created at construction and the reference kept; the id is not looked
    /// up again.
    /// </summary>
    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, string groupID)
        : this(key, getValue, setValue, defaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID, null))
    {
    }

    /// <summary>
    /// Starts with the given value as the cache and writes nothing. With 5 given, a read returns 5
    /// without asking the store, and assigning 5 does not call the set delegate.
    /// </summary>
    public SaveDataValue(T value, string key, DGetValue getValue, DSetValue setValue, T defaultValue, ISaveDataGroup? group)
        : this(value, true, key, getValue, setValue, defaultValue, null, group)
    {
    }

    public SaveDataValue(T value, string key, DGetValue getValue, DSetValue setValue, T defaultValue, string groupID)
        : this(value, key, getValue, setValue, defaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID, null))
    {
    }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, ISaveDataGroup? group)
        : this(default!, false, key, getValue, setValue, default!, getDefaultValue, group)
    {
    }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, string groupID)
        : this(key, getValue, setValue, getDefaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID, null))
    {
    }

    public SaveDataValue(T value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, ISaveDataGroup? group)
        : this(value, true, key, getValue, setValue, default!, getDefaultValue, group)
    {
    }

    public SaveDataValue(T value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, string groupID)
        : this(value, key, getValue, setValue, getDefaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID, null))
    {
    }

    /// <summary>
    /// All public constructors end here, so the delegate checks cover each of them. When a default
    /// function is given, the fixed default is just a filler that _pDefaultValue does not read.
    /// </summary>
    private SaveDataValue(T value, bool hasValue, string key, DGetValue getValue, DSetValue setValue, T defaultValue, DGetDefaultValue? getDefaultValue, ISaveDataGroup? group)
    {
        ArgumentNullException.ThrowIfNull(getValue);
        ArgumentNullException.ThrowIfNull(setValue);
        _group = group;
        _value = value;
        _hasValue = hasValue;
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _defaultValue = defaultValue;
        _getDefaultValue = getDefaultValue;
    }

    public delegate T DGetValue(string key, T defaultValue);

    public delegate void DSetValue(string key, T value);

    public delegate T DGetDefaultValue();

    /// <summary>The default function's result on every use, else the fixed default.</summary>
    public readonly T _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    public T _pValue
    {
        // Filling the cache changes the struct, so this getter is not readonly. Read through a
        // readonly field, it runs on a temporary copy and the cache is lost, so the store is asked
        // each time.
        get
        {
            if (!_hasValue)
            {
                // The default is cached like a stored value but not written. With no key and a
                // default of 3, a read gives 3, assigning 3 then writes nothing, and assigning 4
                // calls the set delegate.
                _value = HasKey() ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
                _hasValue = true;
            }

            return _value;
        }
        set
        {
            if (_hasValue && EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }

            _value = value;
            _hasValue = true;
            _setValue(_key, value);
        }
    }

    /// <summary>Deletes the stored value; the next read asks the store again.</summary>
    public void Delete()
    {
        // Clears this copy's cache alone; another copy of the struct that has already read keeps
        // its old value.
        _value = default!;
        _hasValue = false;
        if (_group is not null)
        {
            _group.DeleteKey(_key);
        }
        else
        {
            SaveDataFacade.DeleteKey(_key);
        }
    }

    /// <summary>
    /// The left side is null just when there is no group, so a false from the group stays false and
    /// does not fall through to the facade.
    /// </summary>
    private readonly bool HasKey() => _group?.HasKey(_key) ?? SaveDataFacade.HasKey(_key);
}
