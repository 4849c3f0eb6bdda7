using System.Globalization;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Level;

/// <summary>The coins the completed level paid, on the complete panel.</summary>
public class LevelRewardLabel : Component
{
    private TextLabel? _label;
    private int _shown = -1;

    protected override void OnEnabled() => _label = GetComponent<TextLabel>();

    protected override void OnFrame()
    {
        var session = Game_Manager.instance;
        if (session == null || _label == null || session.LastLevelReward == _shown) return;
        _shown = session.LastLevelReward;
        _label.text = "+" + _shown.ToString("#,##0", CultureInfo.CurrentCulture);
    }
}
