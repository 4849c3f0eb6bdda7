using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Race;

/// <summary>
/// A level's medal targets in seconds of the race clock: a run at or under a target earns that
/// medal. Each level scene sets its own; gold is a little slower than a clean autopilot run at
/// its best speed (<c>bench -- medals SCENE</c> measures it).
/// </summary>
public sealed class LevelMedals : Component, IChecksSceneValues
{
    public float gold;
    public float silver;
    public float bronze;

    public Medal For(int hundredths)
    {
        if (hundredths <= Hundredths(gold)) return Medal.Gold;
        if (hundredths <= Hundredths(silver)) return Medal.Silver;
        if (hundredths <= Hundredths(bronze)) return Medal.Bronze;
        return Medal.None;
    }

    /// <summary>The target of a medal, in hundredths; 0 for none.</summary>
    public int Target(Medal medal) => medal switch
    {
        Medal.Gold => Hundredths(gold),
        Medal.Silver => Hundredths(silver),
        Medal.Bronze => Hundredths(bronze),
        _ => 0,
    };

    // targets are compared in whole hundredths, as the clock shows them
    private static int Hundredths(float seconds) => (int)MathF.Round(seconds * 100f);

    // a level with its targets out of order would hand out the wrong medal for good: refuse it at load
    void IChecksSceneValues.CheckSceneValues()
    {
        Check(nameof(gold), gold);
        Check(nameof(silver), silver);
        Check(nameof(bronze), bronze);
        if (silver < gold) throw new SceneValueException(nameof(silver), $"silver ({silver} s) must not be faster than gold ({gold} s)");
        if (bronze < silver) throw new SceneValueException(nameof(bronze), $"bronze ({bronze} s) must not be faster than silver ({silver} s)");
    }

    private static void Check(string field, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > RaceTime.MaxSeconds)
            throw new SceneValueException(field, $"a medal target is a time in seconds above 0 and at most {RaceTime.MaxSeconds}, not {seconds}");
    }
}
