using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Race;

/// <summary>
/// A race time on screen in two labels, "1:05" and ".42", so a running clock sets texts from the
/// tables of <see cref="RaceTime"/> and never builds one.
/// </summary>
public sealed class TimeReadout : Component
{
    public TextLabel whole = null!;
    public TextLabel fraction = null!;

    public void Show(int hundredths) => Set(RaceTime.Whole(hundredths), RaceTime.Fraction(hundredths));

    /// <summary>A gap to another time: "-1" ".22".</summary>
    public void ShowGap(int delta) => Set(RaceTime.SignedWhole(delta), RaceTime.SignedFraction(delta));

    public void SetColour(Color colour)
    {
        whole.color = colour;
        fraction.color = colour;
    }

    /// <summary>What it shows, as one text.</summary>
    public string Text => whole.text + fraction.text;

    private void Set(string w, string f)
    {
        if (!ReferenceEquals(whole.text, w)) whole.text = w;
        if (!ReferenceEquals(fraction.text, f)) fraction.text = f;
    }
}
