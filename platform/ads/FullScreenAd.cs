namespace Zorvanta.Platform.Ads;

/// <summary>An ad that covers the screen until the player closes it. Each load serves one showing.</summary>
public abstract class FullScreenAd : AdObject
{
    internal int ShowCountState;

    private protected FullScreenAd(AdStandIn standIn, AdFormat format, string unitId)
        : base(standIn, format, unitId)
    {
    }

    /// <summary>How many times this unit has been put on screen.</summary>
    public int ShowCount => StandIn.Read(this, static a => ((FullScreenAd)a).ShowCountState);

    public event EventHandler? Closed;

    /// <summary>Puts the ad on screen if it is loaded and no other full-screen ad shows; otherwise nothing happens.</summary>
    public void Show() => StandIn.RequestShow(this);

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
