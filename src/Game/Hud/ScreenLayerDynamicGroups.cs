using Platform;
using Platform.Diagnostics;
using Platform.Tweening;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The HUD layer of named panel groups and named buttons, each known by its object's name, that the game shows, hides
/// and binds by name. A group's shown state is its interactable flag.
/// </summary>
public sealed class ScreenLayerDynamicGroups : ScreenBase<ScreenLayerDynamicGroups>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenLayerDynamicGroups] ";
    public const float FADE_SECONDS = 0.2f;

    public UiGroup?[] _uiElements = [];
    public UiButton?[] _uiButtons = [];
    public Dictionary<string, UiGroup> _uiElementDictionary = new(StringComparer.Ordinal);
    public Dictionary<string, UiButton> _uiButtonDictionary = new(StringComparer.Ordinal);

    public (bool found, UiGroup? group) ShowElement(string elementName)
    {
        if (!_uiElementDictionary.TryGetValue(elementName, out UiGroup? group) || !group.IsAlive)
        {
            return (false, null);
        }

        if (!group.Interactable)
        {
            group.TweenAlpha(1f, FADE_SECONDS);
        }

        group.Interactable = true;
        group.BlocksHits = true;
        return (true, group);
    }

    public (bool found, UiGroup? group) HideElement(string elementName)
    {
        if (!_uiElementDictionary.TryGetValue(elementName, out UiGroup? group) || !group.IsAlive)
        {
            return (false, null);
        }

        if (group.Interactable)
        {
            group.TweenAlpha(0f, FADE_SECONDS);
        }

        group.Interactable = false;
        group.BlocksHits = false;
        return (true, group);
    }

    public (bool found, UiGroup? group) GetElement(string elementName) =>
        _uiElementDictionary.TryGetValue(elementName, out UiGroup? group) && group.IsAlive ? (true, group) : (false, null);

    public (bool found, UiButton? button) GetButton(string elementName) =>
        _uiButtonDictionary.TryGetValue(elementName, out UiButton? button) && button.IsAlive ? (true, button) : (false, null);

    /// <summary>
    /// The live layer's group by name, or none with one error naming what the caller could not find. Without the
    /// layer at all (a scene run without the HUD) there is nothing to find and nothing is logged.
    /// </summary>
    public static UiGroup? ShowOrLog(string elementName, string caller) =>
        _pInstance is { } layer ? Require(layer.ShowElement(elementName), elementName, caller) : null;

    public static UiGroup? HideOrLog(string elementName, string caller) =>
        _pInstance is { } layer ? Require(layer.HideElement(elementName), elementName, caller) : null;

    public static UiButton? ButtonOrLog(string buttonName, string caller)
    {
        if (_pInstance is not { } layer)
        {
            return null;
        }

        (bool found, UiButton? button) = layer.GetButton(buttonName);
        if (!found)
        {
            Log.Error(caller + "No button \"" + buttonName + "\" in the named groups layer");
        }

        return button;
    }

    // Registration runs at the end of every batch: names already known keep their groups as their callers left them.
    protected override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        var seenGroups = new HashSet<string>(StringComparer.Ordinal);
        foreach (UiGroup? group in _uiElements)
        {
            if (group is not { IsAlive: true } || !FirstInArray(seenGroups, group.Name, "group"))
            {
                continue;
            }

            if (_uiElementDictionary.TryAdd(group.Name, group))
            {
                group.Interactable = false;
                group.Alpha = 0f;
            }
        }

        var seenButtons = new HashSet<string>(StringComparer.Ordinal);
        foreach (UiButton? button in _uiButtons)
        {
            if (button is { IsAlive: true } && FirstInArray(seenButtons, button.Name, "button"))
            {
                _uiButtonDictionary.TryAdd(button.Name, button);
            }
        }
    }

    private bool FirstInArray(HashSet<string> seen, string name, string kind)
    {
        if (seen.Add(name))
        {
            return true;
        }

        Log.Error(DEBUG_LOG_PREFIX + "Two of the " + kind + "s are named \"" + name + "\"; the first is kept", this);
        return false;
    }

    private static UiGroup? Require((bool found, UiGroup? group) result, string elementName, string caller)
    {
        if (!result.found)
        {
            Log.Error(caller + "No group \"" + elementName + "\" in the named groups layer");
        }

        return result.group;
    }
}
