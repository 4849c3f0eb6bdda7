using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Race;

/// <summary>
/// The race part of the complete panel: the run's time, the medal it won, the level's best and
/// "New record" when this run set it. Filled each time the panel opens.
/// </summary>
public sealed class RaceResultPanel : Component
{
    public const string NewRecordText = "New record";

    public TextLabel time = null!;
    public TextLabel best = null!;
    public SceneObject newRecord = null!;
    public Image medal = null!;
    public TextLabel medalName = null!;

    public static readonly Color GoldColour = Color.Parse("#FFC93C");
    public static readonly Color SilverColour = Color.Parse("#C9D3DE");
    public static readonly Color BronzeColour = Color.Parse("#D68A4C");
    private static readonly Color NoMedalColour = Color.Parse("#8A96A8");

    protected override void OnEnabled()
    {
        var result = RaceClock.instance?.Result;
        if (result == null)
        {
            time.text = "";
            best.text = "";
            newRecord.SetActive(false);
            medal.Object.SetActive(false);
            return;
        }
        time.text = "Time " + RaceTime.Format(result.Hundredths);
        newRecord.SetActive(result.NewRecord);
        // a record shows what it beat beside the badge; otherwise the best to beat stands alone
        best.text = result.NewRecord
            ? result.PreviousBest is { } old ? "was " + RaceTime.Format(old) : ""
            : "Best " + RaceTime.Format(result.Best);
        bool pair = result.NewRecord && result.PreviousBest != null;
        Across(newRecord, pair ? -PairSpread : 0f);
        Across(best.Object, pair ? PairSpread : 0f);
        medal.Object.SetActive(result.HasMedals);
        medalName.Object.SetActive(result.HasMedals);
        medal.color = result.Medal == Medal.None ? NoMedalColour : ColourOf(result.Medal);
        medalName.text = result.Medal == Medal.None ? "No medal" : result.Medal.ToString();
        medalName.color = result.Medal == Medal.None ? NoMedalColour : Color.White;
    }

    private const float PairSpread = 105f;

    private static void Across(SceneObject o, float x)
    {
        if (o.GetComponent<RectLayout>() is { } r) r.anchoredPosition = new System.Numerics.Vector2(x, r.anchoredPosition.Y);
    }

    public static Color ColourOf(Medal m) => m switch
    {
        Medal.Gold => GoldColour,
        Medal.Silver => SilverColour,
        Medal.Bronze => BronzeColour,
        _ => Color.White,
    };
}
