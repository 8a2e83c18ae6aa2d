using System.Globalization;
using System.Reflection;
using Platform;

namespace QuelmEngine;

/// <summary>
/// The object inspector: walks an object's instance fields, arrays and lists by reflection, one level per press, and
/// shows the viewed value's text. Fields and elements are read when their button is pressed, so what is viewed is what
/// the object holds then; a gone target or an index out of range shows "null" with no buttons, and a throwing text or
/// field read shows what failed instead of breaking the pass. Objects are held weakly, plain values strongly.
/// </summary>
public sealed class QuelmDebugMenu_SystemObject : QuelmDebugMenu
{
    public const string LOG_TAG = "[QuelmDebugMenu_SystemObject] ";
    public const BindingFlags DEFAULT_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const string PREVIOUS_BUTTON_LABEL = "<--";
    private const string NULL_TEXT = "null";

    /// <summary>An object viewed here that offers buttons of its own.</summary>
    public interface ITarget
    {
        void OnRefreshButtons(Action<QuelmDebugMenuButton> addButton, QuelmDebugMenu parentMenuForButtonConstructor);
    }

    internal readonly Stack<string> _pathStack = new();
    internal readonly Stack<Type?> _typeStack = new();
    internal readonly Stack<ViewedValue> _targetStack = new();
    internal readonly List<QuelmDebugMenuButton> _myButtons = new();

    public QuelmDebugMenu_SystemObject(string menuName) : base(menuName, false)
    {
        AddInfoTextFunction(GetInfoText, addTextRefreshButton: true);
    }

    private string _pCurrentPath => _pathStack.Count > 0 ? _pathStack.Peek() : "";

    private Type? _pCurrentType => _typeStack.Count > 0 ? _typeStack.Peek() : null;

    private ViewedValue? _pCurrentValue => _targetStack.Count > 0 ? _targetStack.Peek() : null;

    private object? _pCurrentTarget => _pCurrentValue?._pTarget;

    public void Reset()
    {
        _pathStack.Clear();
        _typeStack.Clear();
        _targetStack.Clear();
        OnTargetChanged();
    }

    /// <summary>
    /// Views one more level. A missing or <see cref="object"/> declared type gives way to the value's own, so an
    /// untyped field or element still lists its fields.
    /// </summary>
    public void SetTarget(string path, Type? type, object? target) => SetTarget(path, type, ViewedValue.Of(target));

    public void SetTargetPrevious()
    {
        if (_pathStack.Count == 0)
        {
            return;
        }

        _pathStack.Pop();
        _typeStack.Pop();
        _targetStack.Pop();
        OnTargetChanged();
    }

    public string GetInfoText()
    {
        if (_pCurrentValue is { _failure: { } failure })
        {
            return failure;
        }

        if (_pCurrentTarget is not { } target)
        {
            return NULL_TEXT;
        }

        try
        {
            return target.ToString() ?? NULL_TEXT;
        }
        catch (Exception exception)
        {
            return "ToString failed: " + Describe(exception);
        }
    }

    private static string Describe(Exception exception) => exception.GetType().Name + ": " + exception.Message;

    private void SetTarget(string path, Type? type, ViewedValue value)
    {
        if (string.Equals(path, _pCurrentPath, StringComparison.Ordinal))
        {
            return;
        }

        if ((type is null || type == typeof(object)) && value._pTarget is { } target)
        {
            type = target.GetType();
        }

        _pathStack.Push(path);
        _typeStack.Push(type);
        _targetStack.Push(value);
        OnTargetChanged();
    }

    private void OnTargetChanged()
    {
        string path = _pCurrentPath;
        Type? type = _pCurrentType;
        _debugMenuName = path.Length == 0 ? "" : type is null ? path : path + " (" + type.Name + ")";
        RefreshButtons(path, type);
        RefreshText();
        RecalculateSizes();
    }

    private void RefreshButtons(string path, Type? type)
    {
        foreach (QuelmDebugMenuButton button in _myButtons)
        {
            RemoveButton(button);
        }

        _myButtons.Clear();
        if (_pathStack.Count > 1)
        {
            AddMyButton(new QuelmDebugMenuButton(this, PREVIOUS_BUTTON_LABEL, SetTargetPrevious));
        }

        if (_pCurrentValue is not { _failure: null } value || value._pTarget is not { } target)
        {
            return;
        }

        if (target.IsArrayOrList())
        {
            Type? elementType = type.GetArrayOrListElementType();
            int count = target.GetArrayOrListSize();
            for (int i = 0; i < count; i++)
            {
                int index = i;
                string elementPath = path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                AddMyButton(new QuelmDebugMenuButton(this, "Element " + index.ToString(CultureInfo.InvariantCulture), () =>
                    SetTarget(elementPath, elementType, ViewedValue.Of(value._pTarget.GetArrayOrListElement(index)))));
            }
        }
        else if (type is { IsPrimitive: false })
        {
            foreach (FieldInfo field in type.GetFields(DEFAULT_BINDING_FLAGS))
            {
                string fieldPath = path + "." + field.Name;
                AddMyButton(new QuelmDebugMenuButton(this, field.Name, () => SetTarget(fieldPath, field.FieldType, ReadField(field, value._pTarget))));
            }
        }

        if (target is ITarget offers)
        {
            offers.OnRefreshButtons(AddMyButton, this);
        }
    }

    private static ViewedValue ReadField(FieldInfo field, object? owner)
    {
        if (owner is null)
        {
            return ViewedValue.Of(null);
        }

        try
        {
            return ViewedValue.Of(field.GetValue(owner));
        }
        catch (Exception exception)
        {
            return ViewedValue.Failed("Read failed: " + Describe((exception as TargetInvocationException)?.InnerException ?? exception));
        }
    }

    private void AddMyButton(QuelmDebugMenuButton button)
    {
        _myButtons.Add(button);
        AddButton(button);
    }

    /// <summary>
    /// One viewed value. A boxed value or a text is held strongly: nothing else holds a box read from a field, so a
    /// weak hold would lose it to the next collection. Objects are held weakly and engine objects read as gone once
    /// destroyed.
    /// </summary>
    internal sealed class ViewedValue
    {
        private readonly object? _strong;
        private readonly NullableWeakRef<object>? _weak;
        internal readonly string? _failure;

        private ViewedValue(object? strong, NullableWeakRef<object>? weak, string? failure)
        {
            _strong = strong;
            _weak = weak;
            _failure = failure;
        }

        public object? _pTarget => _strong ?? _weak?._pTarget;

        public static ViewedValue Of(object? target) => target switch
        {
            null => new ViewedValue(null, null, null),
            string or ValueType => new ViewedValue(target, null, null),
            _ => new ViewedValue(null, new NullableWeakRef<object> { _pTarget = target }, null),
        };

        public static ViewedValue Failed(string failure) => new(null, null, failure);
    }
}
