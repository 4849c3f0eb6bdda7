using System.Collections;
using Zorvanta.Game.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Screens;

/// <summary>
/// A loading panel: when first shown it fills its bar (holding short of full), may ask for the
/// non-video interstitial, and loads its target scene after a delay. With the target "null" it
/// only animates and the screen that showed it loads the next scene itself.
/// </summary>
public class Load_level : Component
{
    public const string NoScene = "null";

    public string level_name = NoScene;
    public Image Loading_Image = null!;
    public float LoadTime = 5f;
    public bool showIntersititial;

    private TimedRoutine? routine;
    private float val;
    private bool _shown;

    /// <summary>The fill last computed.</summary>
    public float Fill => val;

    protected override void OnEnabled()
    {
        // once: hiding stops the routines for good, and showing again doesn't restart them
        if (_shown) return;
        _shown = true;
        routine = StartRoutine(loading_animation());
        if (showIntersititial)
        {
            try
            {
                AdsManagerUpdated.Instance?.ShowNonVideo_Interstitial();
            }
            catch (Exception)
            {
                // a failing ad never holds up the load
            }
        }
        if (!string.Equals(level_name, NoScene, StringComparison.Ordinal)) StartRoutine(loading_Level());
    }

    private IEnumerator loading_animation()
    {
        val += 0.01f;
        Loading_Image.fillAmount = val;
        yield return Wait.Seconds(0.01f);
        // never full: the bar holds at 0.96 until the scene changes
        if (val > 0.95f) val = 0.95f;
        routine = null;
        routine = StartRoutine(loading_animation());
    }

    private IEnumerator loading_Level()
    {
        yield return Wait.Seconds(LoadTime);
        if (routine is { IsRunning: true }) StopRoutine(routine);
        World.LoadScene(level_name);
    }
}
