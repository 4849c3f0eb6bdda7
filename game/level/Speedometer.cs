using System.Globalization;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Level;

/// <summary>
/// The play HUD's speed: the player's vehicle's km/h on a label, and a dial that fills towards
/// <see cref="fullScale"/>. The label is written only when the whole number changes.
/// </summary>
public class Speedometer : Component
{
    public TextLabel? readout;

    /// <summary>A filled image, full at <see cref="fullScale"/> km/h; optional.</summary>
    public Image? dial;

    public float fullScale = 240f;

    private const int Highest = 999;
    private static string[]? _numbers;
    private int _shown = -1;

    /// <summary>The km/h shown.</summary>
    public int Shown => _shown;

    protected override void OnEnabled() => _shown = -1;

    protected override void OnFrame()
    {
        var car = Game_Manager.instance?.Car;
        float kmh = car != null && float.IsFinite(car.speed) ? MathF.Abs(car.speed) : 0f;
        int whole = Math.Min((int)MathF.Round(kmh), Highest);
        if (dial != null) dial.fillAmount = Math.Clamp(kmh / MathF.Max(fullScale, 1f), 0f, 1f);
        if (whole == _shown || readout == null) return;
        _shown = whole;
        readout.text = Number(whole);
    }

    // made once, so the readout allocates nothing while driving
    private static string Number(int n)
    {
        if (_numbers == null)
        {
            var numbers = new string[Highest + 1];
            for (int i = 0; i <= Highest; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
            _numbers = numbers;
        }
        return _numbers[n];
    }
}
