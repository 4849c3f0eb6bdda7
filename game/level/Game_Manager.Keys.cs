using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

// Pause and resume from the keyboard and gamepad, as desktop players expect of Escape, and the
// player's bound keys for pausing, repositioning and restarting without a panel. The back key on
// the respawn offer keeps its own meaning: the frame loop handles that first.
public partial class Game_Manager
{
    private DrivingBindings? _bindings;

    private DrivingBindings Bindings => _bindings ??= DrivingBindings.Of(World);

    private bool PauseKeyDown()
    {
        var input = World.Input;
        if (input.Blocked) return false;
        return input.WentDown(Key.Escape) || input.WentDown(GamepadButton.Back)
            || Bindings.WentDown(input, DrivingAction.Pause);
    }

    private void PauseKeys()
    {
        // the settings screen over the pause panel has the keys to itself
        if (SettingsScreen.IsOpenIn(World)) return;
        if (PauseKeyDown())
        {
            if (isPause && current_Status == GameStatus.Game_Pause && pauseDialogue.ActiveInHierarchy) onResumeClick();
            // only over the driving view: no panel, offer or level end is up
            else if (!isPause && current_Status == GameStatus.Game_Play && gamePlayDialogue.ActiveInHierarchy) onPauseClick();
            return;
        }
        RecoveryKeys();
    }

    // what the HUD's reposition button and the pause panel's restart do, on one press while driving
    private void RecoveryKeys()
    {
        var input = World.Input;
        if (input.Blocked || input.PanelUp || isPause || current_Status != GameStatus.Game_Play || !gamePlayDialogue.ActiveInHierarchy) return;
        var keys = Bindings;
        if (keys.WentDown(input, DrivingAction.Restart)) onRestartClick();
        else if (keys.WentDown(input, DrivingAction.Reposition) && Car != null) Reposition_Vehicle();
    }
}
