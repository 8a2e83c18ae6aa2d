using System.Globalization;
using Platform;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>Fills each row of a long list with its label, "Row " and its index.</summary>
public sealed class RowListOwner : Component, ScrollingPooledListBase.IOwner
{
    public int _count = 1000;

    public int _pElementCount => _count;

    public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
    {
        if (elementUI.GetInChildren<UiLabel>() is { } label)
        {
            label.Text = "Row " + elementIdx.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UninitialiseElementUI(SceneObject elementUI, int elementIdx)
    {
    }
}
