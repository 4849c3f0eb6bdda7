using System.Globalization;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Level;

/// <summary>
/// On the reposition button: how many free repositions are left, or the video sign once the
/// next one costs a video.
/// </summary>
public class RepositionBadge : Component
{
    public TextLabel? count;

    /// <summary>Shown instead of the count when no free reposition is left.</summary>
    public SceneObject? video;

    private int _shown = int.MinValue;

    protected override void OnEnabled() => _shown = int.MinValue;

    protected override void OnFrame()
    {
        var session = Game_Manager.instance;
        if (session == null) return;
        // the counter starts at 3 and the press that finds 1 opens the video offer
        int free = Math.Max(0, session.RepositionChance - 1);
        if (free == _shown) return;
        _shown = free;
        if (count != null)
        {
            count.text = free.ToString(CultureInfo.InvariantCulture);
            count.Object.SetActive(free > 0);
        }
        video?.SetActive(free == 0);
    }
}
