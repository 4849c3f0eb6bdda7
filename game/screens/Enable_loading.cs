using System.Collections;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Screens;

/// <summary>Shows an animated splash for five seconds, then the loading object in its place.</summary>
public class Enable_loading : Component
{
    public const float SplashSeconds = 5f;

    public SceneObject Splash = null!;
    public SceneObject Loading = null!;

    private TimedRoutine? _routine;
    private bool _shown;

    /// <summary>The splash is up and its time is not over yet.</summary>
    public bool IsSplashing => _routine is { IsRunning: true };

    protected override void OnEnabled()
    {
        if (_shown) return;
        _shown = true;
        _routine = StartRoutine(_Loading());
    }

    private IEnumerator _Loading()
    {
        Splash.SetActive(true);
        SetSplashAnimation(true);
        yield return Wait.Seconds(SplashSeconds);
        EndSplash();
    }

    /// <summary>Cuts the splash short: the loading object follows at once.</summary>
    public void SkipSplash()
    {
        if (!IsSplashing) return;
        StopRoutine(_routine);
        _routine = null;
        EndSplash();
    }

    private void EndSplash()
    {
        SetSplashAnimation(false);
        Splash.SetActive(false);
        Loading.SetActive(true);
    }

    private void SetSplashAnimation(bool on)
    {
        var animation = Splash.GetComponent<Platform.Animation.Animation>();
        if (animation != null) animation.IsEnabled = on;
    }
}
