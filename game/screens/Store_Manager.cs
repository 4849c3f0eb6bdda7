using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Screens;

/// <summary>The vehicle store. For now: the choices it carries from scene to scene, and its panel closing.</summary>
public class Store_Manager : Component
{
    public static string? selected_level;
    public static int current_vehicle_no;
    public static Store_Manager? st_manager;

    public SceneObject? notEnough_cashPanel;

    [ResetStatics]
    static void ResetStatics()
    {
        selected_level = null;
        current_vehicle_no = 0;
        st_manager = null;
    }

    protected override void OnStarted() => st_manager = this;

    public void close_notEnough_cashPanel() => notEnough_cashPanel?.SetActive(false);
}
