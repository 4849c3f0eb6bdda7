using System.Globalization;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Level;

/// <summary>Shows the player's coins on the label of its object, formatted only when they change.</summary>
public class CoinCounter : Component
{
    private TextLabel? _label;
    private int _shown = int.MinValue;

    protected override void OnEnabled()
    {
        _label = GetComponent<TextLabel>();
        _shown = int.MinValue;
    }

    protected override void OnFrame()
    {
        var store = data_utility.instance;
        if (store == null || _label == null || store.total_cash == _shown) return;
        _shown = store.total_cash;
        _label.text = _shown.ToString("#,##0", CultureInfo.CurrentCulture);
    }
}
