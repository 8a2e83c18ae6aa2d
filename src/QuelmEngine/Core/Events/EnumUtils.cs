using System.Globalization;
using System.Reflection;

namespace QuelmEngine;

/// <summary>Enumeration values from text, with exact letter case.</summary>
public static class EnumUtils
{
    /// <summary>
    /// Parses the input's text form as a value of T: a name, a number, or names joined by commas. On failure (none, or
    /// text that does not parse) answers false and leaves <paramref name="value"/> as the caller set it.
    /// </summary>
    public static bool ToEnum<T>(object? input, ref T value) where T : struct, Enum
    {
        if (TextOf(input) is not { } text || !Enum.TryParse(text, ignoreCase: false, out T parsed))
        {
            return false;
        }

        value = parsed;
        return true;
    }

    /// <summary>Whether the input's text form is exactly the name of a value of T (digits are never names).</summary>
    public static bool EnumHasValue<T>(object? input) where T : struct, Enum
    {
        string? text = TextOf(input);
        return text is not null && Array.IndexOf(Enum.GetNames<T>(), text) >= 0;
    }

    /// <summary>Every value of T once, in declaration order, except the ignored ones.</summary>
    public static T[] CreateValueArray<T>(params T[] ignoreValues) where T : struct, Enum
    {
        var values = new List<T>();
        foreach (FieldInfo field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var value = (T)field.GetValue(null)!;
            if (!values.Contains(value) && Array.IndexOf(ignoreValues, value) < 0)
            {
                values.Add(value);
            }
        }

        return values.ToArray();
    }

    private static string? TextOf(object? input) =>
        input is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : input?.ToString();

    /// <summary>
    /// A map from the names of T to its values, case-sensitive unless asked otherwise. <see cref="Lookup"/> gives the
    /// default for an unknown name; <see cref="TryLookup"/> answers false.
    /// </summary>
    public sealed class FromStringMap<T> where T : struct, Enum
    {
        private readonly T _defaultValue;
        private readonly bool _isCaseSensitive;
        private readonly T[] _ignoreValues;
        private Dictionary<string, T> _dict = new(StringComparer.Ordinal);

        public FromStringMap() : this(default(T))
        {
        }

        public FromStringMap(T defaultValue) : this(defaultValue, isCaseSensitive: true)
        {
        }

        public FromStringMap(T defaultValue, bool isCaseSensitive)
        {
            _defaultValue = defaultValue;
            _isCaseSensitive = isCaseSensitive;
            _ignoreValues = Array.Empty<T>();
            Initialize();
        }

        /// <summary>A map without the names of the ignored values.</summary>
        public FromStringMap(T defaultValue, IEnumerable<T> ignoreValues)
        {
            _defaultValue = defaultValue;
            _isCaseSensitive = true;
            _ignoreValues = ignoreValues.ToArray();
            Initialize();
        }

        public void Initialize()
        {
            _dict = new Dictionary<string, T>(_isCaseSensitive ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);
            foreach (string name in Enum.GetNames<T>())
            {
                T value = Enum.Parse<T>(name);
                if (Array.IndexOf(_ignoreValues, value) < 0)
                {
                    _dict[name] = value;
                }
            }
        }

        public T Lookup(string? name) => TryLookup(name, out T value) ? value : _defaultValue;

        public bool TryLookup(string? name, out T value)
        {
            if (name is not null && _dict.TryGetValue(name, out value))
            {
                return true;
            }

            value = _defaultValue;
            return false;
        }
    }
}
