namespace Zorvanta.Platform.Ads;

/// <summary>
/// One ad unit of the stand-in: loads after a delay (or fails) and raises its events off the
/// caller's thread. Its state lives under the stand-in's lock, so any thread may ask.
/// </summary>
public abstract class AdObject
{
    private protected AdObject(AdStandIn standIn, AdFormat format, string unitId)
    {
        StandIn = standIn;
        Format = format;
        UnitId = unitId;
    }

    public AdStandIn StandIn { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }

    // guarded by the stand-in's lock
    internal bool LoadedState;
    internal double LoadDueAt = double.NaN;
    internal int CreativeState;
    internal int LoadCountState;

    /// <summary>An ad is ready to show (for a banner: it has something to show).</summary>
    public bool IsLoaded => StandIn.Read(this, static a => a.LoadedState);

    /// <summary>A load has been asked for and has not completed yet.</summary>
    public bool IsLoading => StandIn.Read(this, static a => !double.IsNaN(a.LoadDueAt));

    /// <summary>Which house ad the last successful load brought; the host picks the art by it.</summary>
    public int Creative => StandIn.Read(this, static a => a.CreativeState);

    /// <summary>How many loads have been started on this unit.</summary>
    public int LoadCount => StandIn.Read(this, static a => a.LoadCountState);

    public event EventHandler? Loaded;
    public event EventHandler<AdLoadFailedEventArgs>? FailedToLoad;

    /// <summary>Starts a load; a load already on its way is not restarted.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        StandIn.RequestLoad(this);
    }

    internal void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);

    internal void RaiseFailedToLoad(AdLoadFailedEventArgs e) => FailedToLoad?.Invoke(this, e);

    public override string ToString() => $"{Format} {UnitId}";
}
