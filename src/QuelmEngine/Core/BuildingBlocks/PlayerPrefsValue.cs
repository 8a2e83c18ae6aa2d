using Platform;

namespace QuelmEngine;

/// <summary>
/// A cached handle on one preference key. The first read caches the stored value (or the default, writing nothing);
/// a write equal to the cached value does nothing; with <c>saveOnSet</c> the store is flushed after each write.
/// The cache is never refreshed from the store. A value type: keep it in a field and change it in place.
/// </summary>
public struct PlayerPrefsValue<T>
{
    public const string LOG_TAG = "[PlayerPrefsValue] ";

    public delegate T DGetValue(string key, T defaultValue);

    public delegate void DSetValue(string key, T value);

    public delegate T DGetDefaultValue();

    private T _value;
    private bool _hasValue;
    private readonly T _defaultValue;
    private readonly string _key;
    private readonly DGetValue _getValue;
    private readonly DSetValue _setValue;
    private readonly DGetDefaultValue? _getDefaultValue;
    private readonly bool _saveOnSet;

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, bool saveOnSet)
    {
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _defaultValue = defaultValue;
        _getDefaultValue = null;
        _saveOnSet = saveOnSet;
        _value = default!;
        _hasValue = false;
    }

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, bool saveOnSet)
    {
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _defaultValue = default!;
        _getDefaultValue = getDefaultValue;
        _saveOnSet = saveOnSet;
        _value = default!;
        _hasValue = false;
    }

    public readonly T _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    public T _pValue
    {
        get
        {
            if (!_hasValue)
            {
                _value = World.Current.Preferences.HasKey(_key) ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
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
            if (_saveOnSet)
            {
                World.Current.Preferences.Flush();
            }
        }
    }

    public void Delete()
    {
        _value = default!;
        _hasValue = false;
        World.Current.Preferences.DeleteKey(_key);
        if (_saveOnSet)
        {
            World.Current.Preferences.Flush();
        }
    }
}
