using Platform;

namespace QuelmEngine;

/// <summary>
/// Browses the loaded objects: the roots (rebuilt each time the page shows), or one object with its on/off toggle,
/// its parent, children and components; a component opens in the inspector. Every object is held weakly: one that is
/// gone reads as none and its button does nothing, and a gone current object brings back the list of roots.
/// </summary>
public sealed class QuelmDebugMenu_SceneHierarchy : QuelmDebugMenu
{
    public const string LOG_TAG = "[QuelmDebugMenu_SceneHierarchy] ";
    public const string PARENT_BUTTON_LABEL = "^";
    public const string BUTTON_LABEL_ON = "[ON]";
    public const string BUTTON_LABEL_OFF = "[OFF]";

    private static readonly List<NullableWeakRef<SceneObject>> _rootObjects = new();

    internal readonly string _menuName;
    internal readonly NullableWeakRef<SceneObject> _currObj = new();
    internal readonly List<QuelmDebugMenuButton> _myButtons = new();
    internal readonly QuelmDebugMenu_SystemObject _componentMenu = new("COMPONENT");

    static QuelmDebugMenu_SceneHierarchy() => FrameworkStatics.OnReset(static () => _rootObjects.Clear());

    public QuelmDebugMenu_SceneHierarchy(string menuName) : base(menuName, false)
    {
        _menuName = menuName;
    }

    public SceneObject? _pCurrObj
    {
        get => _currObj._pTarget;
        set => _currObj._pTarget = value;
    }

    /// <summary>
    /// The loaded objects without a parent, inactive ones included, less those flagged exactly not-editable or exactly
    /// hidden-and-unsaved, sorted by name without regard to case (ties keep creation order).
    /// </summary>
    public static void RefreshRootObjects()
    {
        _rootObjects.Clear();
        IEnumerable<SceneObject> roots = World.Current.Registry.SceneObjects()
            .Where(static o => o.Flags != ObjectFlags.NotEditable && o.Flags != ObjectFlags.HiddenAndUnsaved)
            .Where(static o => o.Scene is { IsLoaded: true } && o.Transform.Parent is null)
            .OrderBy(static o => o.Name, StringComparer.OrdinalIgnoreCase);
        foreach (SceneObject root in roots)
        {
            _rootObjects.Add(new NullableWeakRef<SceneObject> { _pTarget = root });
        }
    }

    /// <summary>With a current object: its toggle, "^", children and components; without one: the live roots.</summary>
    public void RefreshButtons()
    {
        RemoveMyButtons();
        if (_pCurrObj is not { } current)
        {
            foreach (NullableWeakRef<SceneObject> root in _rootObjects)
            {
                if (root._pTarget is { } rootObject)
                {
                    AddObjectButton(rootObject);
                }
            }

            return;
        }

        AddMyButton(new QuelmDebugMenuButton(this, () => GetActiveStateButtonLabel(_pCurrObj), ToggleCurrentObject));
        AddMyButton(new QuelmDebugMenuButton(this, PARENT_BUTTON_LABEL, () => SetCurrentObject(_pCurrObj?.Transform.Parent?.Owner)));
        foreach (Transform child in current.Transform.Children)
        {
            AddObjectButton(child.Owner);
        }

        foreach (Component component in current.Components)
        {
            AddComponentButton(component);
        }
    }

    public void RefreshMenuName() =>
        _debugMenuName = _pCurrObj is { } current ? _menuName + ": " + current.GetFullName() : _menuName;

    public void SetCurrentObject(SceneObject? obj)
    {
        if (obj == _pCurrObj)
        {
            return;
        }

        _pCurrObj = obj;
        OnCurrentObjectChanged();
    }

    /// <summary>Opens the component in the inspector, at the current object's path.</summary>
    public void ViewComponent(Component comp)
    {
        string path = (_pCurrObj?.GetFullName() ?? "") + "/" + comp.GetType().Name;
        _componentMenu.Reset();
        _componentMenu.SetTarget(path, comp.GetType(), comp);
        QuelmDebugMenuManager.NavigateTo(_componentMenu);
    }

    public void OnCurrentObjectChanged()
    {
        RefreshMenuName();
        RefreshButtons();
        RecalculateSizes();
    }

    public void AddMyButton(QuelmDebugMenuButton button)
    {
        if (!_myButtons.Contains(button))
        {
            _myButtons.Add(button);
        }

        AddButton(button);
    }

    public void RemoveMyButtons()
    {
        foreach (QuelmDebugMenuButton button in _myButtons)
        {
            RemoveButton(button);
        }

        _myButtons.Clear();
    }

    public void AddObjectButton(SceneObject obj)
    {
        var target = new NullableWeakRef<SceneObject> { _pTarget = obj };
        AddMyButton(new QuelmDebugMenuButton(this, obj.Name, () =>
        {
            if (target._pTarget is { } alive)
            {
                SetCurrentObject(alive);
            }
        }));
    }

    public void AddComponentButton(Component comp)
    {
        var target = new NullableWeakRef<Component> { _pTarget = comp };
        AddMyButton(new QuelmDebugMenuButton(this, "# " + comp.GetType().Name, () =>
        {
            if (target._pTarget is { } alive)
            {
                ViewComponent(alive);
            }
        }));
    }

    public static string GetActiveStateButtonLabel(SceneObject? obj) => obj.IsAlive() && obj!.Active ? BUTTON_LABEL_ON : BUTTON_LABEL_OFF;

    // The title follows the current object too, so a gone one leaves no stale path over the list of roots.
    protected override void OnPreShow()
    {
        base.OnPreShow();
        RefreshRootObjects();
        RefreshMenuName();
        RefreshButtons();
    }

    private void ToggleCurrentObject()
    {
        if (_pCurrObj is { } current)
        {
            current.Active = !current.Active;
        }
    }
}
