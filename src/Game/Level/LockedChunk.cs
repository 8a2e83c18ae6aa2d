using Platform;
using Platform.UI;

namespace Game;

/// <summary>The locked marker of a chunk: its sign shows the price still to pay; without a label it shows nothing.</summary>
public sealed class LockedChunk : Component
{
    public const string DEBUG_LOG_PREFIX = "[LockedChunk] ";

    public UiLabel? _costText;

    public void UpdateCostText(double amount)
    {
        if (!_costText.IsAlive())
        {
            return;
        }

        string text = GlobalDefines.DoubleToFormattedString(amount, null, false, false, 2);
        _costText!.Text = string.IsNullOrEmpty(text) ? "" : text;
    }
}
