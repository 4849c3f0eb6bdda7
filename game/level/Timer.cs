using System.Globalization;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Level;

/// <summary>
/// The countdown of a timed level: shows minutes and seconds left, raises the music's pitch for
/// the last 40 seconds and fails the level when the time is up. The level session starts and
/// stops it through its countdown flag.
/// </summary>
public class Timer : Component
{
    public const string MissingLabel = "timer_text not Found!";

    public static Timer? timer_instance;

    /// <summary>The label named "timer_text"; found at start.</summary>
    public TextLabel? timer_text;

    public float minutes = 5f;
    public float seconds;

    // hundredths of the current second, counting down from 100
    private float miliseconds;

    private AudioSource? main_camera;

    private float _shownMinutes = float.NaN;
    private float _shownSeconds = float.NaN;

    [ResetStatics]
    private static void ResetStatics()
    {
        timer_instance = null;
        Array.Clear(Labels);
    }

    /// <summary>The minutes and seconds the scene gave the timer, before any counting.</summary>
    public float SceneMinutes { get; private set; }
    public float SceneSeconds { get; private set; }

    protected override void OnStarted()
    {
        SceneMinutes = minutes;
        SceneSeconds = seconds;
        timer_instance = this;
        var session = Game_Manager.instance ?? throw new InvalidOperationException("a timer needs the level session (Game_Manager) in its scene");
        session.isTimeBased = true;
        timer_text = World.Find("timer_text")?.GetComponent<TextLabel>();
        main_camera = World.FindWithTag("MainCamera")?.GetComponent<AudioSource>();
        MakeLabels(minutes, seconds);
    }

    protected override void OnFrame()
    {
        var session = Game_Manager.instance;
        if (session == null || !session.isCount_Down) return;

        if (miliseconds <= 0f)
        {
            if (seconds <= 0f && minutes <= 0f)
            {
                session.isCount_Down = false;
                session.current_Status = GameStatus.Game_Failed;
                if (Music != null) Music.pitch = 1f;
                return;
            }
            if (seconds <= 0f)
            {
                minutes -= 1f;
                seconds = 59f;
            }
            else
            {
                seconds -= 1f;
                if (Music != null && minutes == 0f && seconds == 40f) Music.pitch = 1.5f;
            }
            // the overshoot of this frame is carried into the next second, so seconds don't run long
            miliseconds += 100f;
        }
        miliseconds -= 100f * Time.FrameDeltaTime;

        if (timer_text == null || timer_text.IsDestroyed)
        {
            session.isCount_Down = false;
            World.Log.Write(MissingLabel);
            return;
        }
        // the text is only built when a value changes
        if (minutes != _shownMinutes || seconds != _shownSeconds)
        {
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            timer_text.text = Label(minutes, seconds);
        }
    }

    // the labels of whole minutes and seconds are kept for the run, so counting allocates nothing
    private static readonly string?[] Labels = new string?[100 * 60];

    private static string Label(float minutes, float seconds)
    {
        int m = (int)minutes, s = (int)seconds;
        if (m != minutes || s != seconds || m < 0 || m >= 100 || s < 0 || s >= 60)
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, seconds);
        return Labels[m * 60 + s] ??= string.Format(CultureInfo.InvariantCulture, "{0}:{1}", m, s);
    }

    /// <summary>
    /// Makes every label a countdown from the given start can show; a label first made mid-level
    /// is an allocation in play, once a second.
    /// </summary>
    private static void MakeLabels(float minutes, float seconds)
    {
        int m = (int)minutes, s = (int)seconds;
        // a start the cache can't hold shows its own strings (fractions) or starts where it can
        if (m != minutes || s != seconds || m < 0 || s < 0) return;
        if (m >= 100) (m, s) = (99, 59);
        for (int mm = 0; mm <= m; mm++)
        {
            int last = mm == m ? Math.Min(s, 59) : 59;
            for (int ss = 0; ss <= last; ss++) _ = Label(mm, ss);
        }
    }

    private AudioSource? Music => main_camera != null && !main_camera.IsDestroyed ? main_camera : null;
}
