using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

// Putting the player's vehicle into the level, and the control-mode and camera buttons.
public partial class Game_Manager
{
    private void enable_car()
    {
        int n = Screens.Store_Manager.current_vehicle_no;
        var template = n >= 0 && n < all_vehicles.Length ? all_vehicles[n] : null;
        if (template != null)
            current_car = World.Instantiate(template, startPoint.Position, startPoint.Rotation);
        else
            current_car = World.FindWithTag("Player");
    }

    private void find_player_car()
    {
        if (current_car == null) return;
        current_car.SetActive(true);
        Schedule(nameof(remove_comp), 2.4f);
        var car = Car;
        if (car != null) car.spawn_point = World.Find("StartCheckPoint")?.Transform;
    }

    public void switch_control()
    {
        int c = vehicle_control_number;
        vehicle_control_number = c + 1;
        if (c == 1)
        {
            VehicleSettings.Of(World).mobileController = MobileControlMode.Tilt;
            vehicle_control_number = 0;
            if (control_switch_sprites.Length > 1) control_switch_Button.sprite = control_switch_sprites[1];
            button_bg_image.SetActive(false);
        }
        else if (c == 0)
        {
            VehicleSettings.Of(World).mobileController = MobileControlMode.TouchButtons;
            if (control_switch_sprites.Length > 0) control_switch_Button.sprite = control_switch_sprites[0];
            button_bg_image.SetActive(true);
        }
    }

    public void switch_Camera() => World.FindComponent<VehicleCamera>()?.ChangeCamera();
}
