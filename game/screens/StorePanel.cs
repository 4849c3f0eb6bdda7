using System.Globalization;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Screens;

/// <summary>
/// What the garage says about the vehicle on show beside the store's bars: its name, where it
/// stands in the row, and its measured top speed and 0-100 km/h, so a buyer sees what a price buys.
/// </summary>
public class StorePanel : Component
{
    public Store_Manager? store;
    public TextLabel? vehicle_name;
    public TextLabel? slot_text;
    public TextLabel? top_speed;
    public TextLabel? zero_to_100;

    /// <summary>Shown in place of the price tag for a car the player owns.</summary>
    public SceneObject? owned_tag;

    /// <summary>Shown while the figures are being measured.</summary>
    public string measuring = "…";

    private Task<IReadOnlyList<VehicleFigure>>? _figures;
    private int _shownSlot = int.MinValue;
    private bool _shownDone;

    /// <summary>The measurement under way or done; null before the panel starts.</summary>
    public Task<IReadOnlyList<VehicleFigure>>? Measurement => _figures;

    /// <summary>The figures of every slot once measured; null until then.</summary>
    public IReadOnlyList<VehicleFigure>? Figures => _figures is { IsCompletedSuccessfully: true } f ? f.Result : null;

    protected override void OnStarted()
    {
        if (store == null) return;
        var names = new string[store.all_vehicles.Length];
        for (int i = 0; i < names.Length; i++)
            names[i] = store.all_vehicles[i]?.GetComponent<ShowroomCar>()?.vehicle?.Name ?? "";
        _figures = VehicleFigures.Of(World, names);
    }

    protected override void OnFrame()
    {
        if (owned_tag != null && store?.start != null && owned_tag.ActiveSelf != store.start.ActiveSelf)
            owned_tag.SetActive(store.start.ActiveSelf);
        int slot = Store_Manager.current_vehicle_no;
        bool done = _figures is { IsCompleted: true };
        if (slot == _shownSlot && done == _shownDone) return;
        if (done && !_shownDone && _figures!.Exception is { } e)
            World.Log.Write("Vehicle figures couldn't be measured: " + e.GetBaseException().Message);
        _shownSlot = slot;
        _shownDone = done;
        Show(slot, done);
    }

    private void Show(int slot, bool done)
    {
        var car = store?.Model(slot)?.GetComponent<ShowroomCar>();
        if (vehicle_name != null) vehicle_name.text = car?.displayName ?? "";
        if (slot_text != null && store != null)
            slot_text.text = car == null ? "" : string.Create(CultureInfo.CurrentCulture, $"{slot + 1} / {store.all_vehicles.Length}");
        var figures = Figures;
        var f = figures != null && slot >= 0 && slot < figures.Count ? figures[slot] : (VehicleFigure?)null;
        // a measurement that failed, or a car that never made 100, shows a dash
        if (top_speed != null)
            top_speed.text = !done ? measuring : f is { } a && !float.IsNaN(a.TopSpeedKmh) ? TopSpeedText(a.TopSpeedKmh) : "–";
        if (zero_to_100 != null)
            zero_to_100.text = !done ? measuring : f is { } b && !float.IsNaN(b.ZeroTo100Seconds) ? ZeroTo100Text(b.ZeroTo100Seconds) : "–";
    }

    public static string TopSpeedText(float kmh) => string.Create(CultureInfo.CurrentCulture, $"{MathF.Round(kmh):0} km/h");

    public static string ZeroTo100Text(float seconds) => string.Create(CultureInfo.CurrentCulture, $"{seconds:0.0} s");
}
