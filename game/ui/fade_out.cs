using System.Collections;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.UI;

/// <summary>
/// The countdown ring of the respawn and reposition offers: it empties by a fixed amount each
/// frame (so its duration follows the frame rate) and then reveals the offers' close buttons.
/// </summary>
public class fade_out : Component
{
    private Image img = null!;
    private float fill_amount = 1f;

    protected override void OnEnabled()
    {
        fill_amount = 1f;
        img = GetComponent<Image>() ?? throw new InvalidOperationException($"the countdown ring '{Object.Path}' has no Image");
        img.fillAmount = 1f;
        StartRoutine(_Update());
    }

    private IEnumerator _Update()
    {
        while (true)
        {
            if (fill_amount > 0)
            {
                fill_amount -= 0.006f;
                img.fillAmount = fill_amount;
                yield return null;
            }
            else
            {
                var level = Game_Manager.instance!;
                level.CloseButton1.SetActive(true);
                level.CloseButton2.SetActive(true);
                StopAllRoutines();
                yield break;
            }
        }
    }
}
