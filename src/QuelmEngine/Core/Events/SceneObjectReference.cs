using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Registers its object under a name while it lives, so that code finds scene objects and components by name. The
/// first registration of a name holds it while its reference is alive; an entry is removed only by its own reference.
/// </summary>
public sealed class SceneObjectReference : Component
{
    public const string LOG_TAG = "[SceneObjectReference] ";

    private static readonly Dictionary<string, SceneObjectReference> _sReferencesDict = new(StringComparer.Ordinal);

    /// <summary>The name to register under; empty means the object's name.</summary>
    public string _nameOverride = "";

    /// <summary>The component the reference stands for; none means the object itself.</summary>
    public Component? _component;

    private Type _type = typeof(SceneObject);

    // The name this reference holds an entry under, so a rename in between still removes the right entry.
    private string? _registeredName;

    static SceneObjectReference() => FrameworkStatics.OnReset(static () => _sReferencesDict.Clear());

    public string _pName => string.IsNullOrEmpty(_nameOverride) ? Name : _nameOverride;

    public static SceneObject? FindGameObject(string? name) => FindLive(name)?.Owner;

    /// <summary>The reference's own component when it is a T, else the first T on the reference's object.</summary>
    public static T? FindComponent<T>(string? name) where T : class
    {
        if (FindLive(name) is not { } reference)
        {
            return null;
        }

        if (reference._component.IsAlive() && DoesReferenceMatchType(reference, typeof(T)))
        {
            return reference._component as T;
        }

        return reference.Owner.Get<T>();
    }

    /// <summary>A live entry of the same name keeps the name; one whose reference has gone is replaced.</summary>
    public static void RegisterReference(SceneObjectReference reference)
    {
        string name = reference._pName;
        if (_sReferencesDict.TryGetValue(name, out SceneObjectReference? held) && held.IsAlive() && !ReferenceEquals(held, reference))
        {
            Log.Error(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Already registered reference named '{0}'", name), reference);
            return;
        }

        _sReferencesDict[name] = reference;
        reference._registeredName = name;
    }

    public static void UnregisterReference(SceneObjectReference reference)
    {
        string name = reference._registeredName ?? reference._pName;
        if (_sReferencesDict.TryGetValue(name, out SceneObjectReference? held) && ReferenceEquals(held, reference))
        {
            _sReferencesDict.Remove(name);
            reference._registeredName = null;
            return;
        }

        Log.Warning(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Reference named '{0}' not registered", name), reference);
    }

    /// <summary>The type is the reference's type, or a base type or interface of it.</summary>
    public static bool DoesReferenceMatchType(SceneObjectReference reference, Type type) => type.IsAssignableFrom(reference._type);

    public static bool DoesReferenceExactlyMatchType(SceneObjectReference reference, Type type) => reference._type == type;

    /// <summary>Sets the type the reference stands for, without registering.</summary>
    public void Initialize() => _type = _component is not null ? _component.GetType() : typeof(SceneObject);

    protected override void OnCreate()
    {
        base.OnCreate();
        Initialize();
        RegisterReference(this);
    }

    protected override void OnDestroyed()
    {
        UnregisterReference(this);
        base.OnDestroyed();
    }

    private static SceneObjectReference? FindLive(string? name)
    {
        if (string.IsNullOrEmpty(name) || !_sReferencesDict.TryGetValue(name, out SceneObjectReference? reference))
        {
            return null;
        }

        return reference.IsAlive() ? reference : null;
    }
}
