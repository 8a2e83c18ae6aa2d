using Platform.UI;

namespace QuelmEngine;

/// <summary>A pooled list that scrolls up and down, its elements one under another from the top.</summary>
public sealed class VerticalScrollingPooledList : ScrollingPooledListBase
{
    public new const string LOG_TAG = "[VerticalScrollingPooledList] ";

    protected override UiAxis _pScrollAxis => UiAxis.Vertical;
}
