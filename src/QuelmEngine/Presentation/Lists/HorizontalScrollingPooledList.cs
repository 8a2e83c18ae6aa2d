using Platform.UI;

namespace QuelmEngine;

/// <summary>A pooled list that scrolls sideways, its elements side by side from the left.</summary>
public sealed class HorizontalScrollingPooledList : ScrollingPooledListBase
{
    public new const string LOG_TAG = "[HorizontalScrollingPooledList] ";

    protected override UiAxis _pScrollAxis => UiAxis.Horizontal;
}
