using System.Globalization;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Race;

/// <summary>
/// Race times in hundredths of a second, and their text. The parts a label shows while driving
/// ("1:05" and ".42", "+1" and ".22") come from tables made once, so a running clock formats
/// nothing.
/// </summary>
public static class RaceTime
{
    /// <summary>The longest run the clock keeps: 99:59.99.</summary>
    public const int MaxHundredths = 100 * 60 * 100 - 1;

    public const float MaxSeconds = MaxHundredths / 100f;

    /// <summary>Hundredths of a second in one physics step.</summary>
    public static readonly int HundredthsPerStep = (int)MathF.Round(GameTime.FixedStep * 100f);

    private static readonly string[] Wholes = new string[100 * 60];
    private static readonly string[] Fractions = new string[100];
    private static readonly string[] Ahead = new string[100 * 60];
    private static readonly string[] Behind = new string[100 * 60];

    static RaceTime()
    {
        for (int i = 0; i < Fractions.Length; i++) Fractions[i] = "." + i.ToString("00", CultureInfo.InvariantCulture);
        for (int s = 0; s < Wholes.Length; s++)
        {
            Wholes[s] = string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
            // a gap under a minute reads as seconds alone: "-1.22", not "-0:01.22"
            string gap = s < 60 ? s.ToString(CultureInfo.InvariantCulture) : Wholes[s];
            Ahead[s] = "-" + gap;
            Behind[s] = "+" + gap;
        }
    }

    public static int StepsToHundredths(int steps) => Math.Min(MaxHundredths, steps * HundredthsPerStep);

    private static int Clamp(int hundredths) => Math.Clamp(hundredths, 0, MaxHundredths);

    /// <summary>Minutes and seconds: "1:05".</summary>
    public static string Whole(int hundredths) => Wholes[Clamp(hundredths) / 100];

    /// <summary>The hundredths: ".42".</summary>
    public static string Fraction(int hundredths) => Fractions[Clamp(hundredths) % 100];

    /// <summary>A gap's sign and whole part: "-1", "+0", "+1:05". A tie counts as behind.</summary>
    public static string SignedWhole(int delta) => delta < 0 ? Ahead[Clamp(-delta) / 100] : Behind[Clamp(delta) / 100];

    /// <summary>A gap's hundredths: ".22".</summary>
    public static string SignedFraction(int delta) => Fractions[Clamp(Math.Abs(delta)) % 100];

    /// <summary>The whole time: "1:05.42".</summary>
    public static string Format(int hundredths) => Whole(hundredths) + Fraction(hundredths);

    /// <summary>The whole gap: "-1.22", "+0.40".</summary>
    public static string FormatDelta(int delta) => SignedWhole(delta) + SignedFraction(delta);
}
