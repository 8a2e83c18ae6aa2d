/*
 * Keeps only a count, since an entry's text comes from its index. Both buttons go through
 * SetCount, which stores the number and notifies the list.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>A list that starts empty: "Add 5" appends five entries and "Clear" empties it, telling the list each time.</summary>
public sealed class EntryListOwner : Component, ScrollingPooledListBase.IOwner
{
    public ScrollingPooledListBase? _list;
    public UiButton? _add;
    public UiButton? _clear;

    private int _count;

    public int _pElementCount => _count;

    protected override void OnCreate()
    {
        base.OnCreate();
        _add?.AddClickHandler(() => SetCount(_count + 5));
        _clear?.AddClickHandler(() => SetCount(0));
    }

    public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
    {
        if (elementUI.GetInChildren<UiLabel>() is { } label)
        {
            // Indices start at 0, so element 0 reads "Entry 1" and five entries end at "Entry 5".
            label.Text = "Entry " + (elementIdx + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UninitialiseElementUI(SceneObject elementUI, int elementIdx)
    {
    }

    private void SetCount(int count)
    {
        // Stored before the call, so a list that reads _pElementCount while being notified gets
        // the new count.
        _count = count;
        _list?.OnElementCountChanged();
    }
}
