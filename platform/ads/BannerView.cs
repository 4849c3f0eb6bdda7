namespace Zorvanta.Platform.Ads;

/// <summary>
/// A banner: visible once it has loaded, unless hidden. Show and hide may be called from any
/// thread, before or after the load.
/// </summary>
public sealed class BannerView : AdObject
{
    internal bool HiddenState;

    internal BannerView(AdStandIn standIn, string unitId, AdSize size, AdPosition position)
        : base(standIn, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    internal BannerView(AdStandIn standIn, string unitId, AdSize size, int x, int y)
        : base(standIn, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = AdPosition.TopLeft;
        CustomX = x;
        CustomY = y;
        HasCustomPosition = true;
    }

    public AdSize Size { get; }

    /// <summary>The placement, when <see cref="HasCustomPosition"/> is false.</summary>
    public AdPosition Position { get; }

    public bool HasCustomPosition { get; }

    /// <summary>Top-left corner in the ad SDK's units, from the top-left of the screen.</summary>
    public int CustomX { get; }

    public int CustomY { get; }

    public bool IsHidden => StandIn.Read(this, static a => ((BannerView)a).HiddenState);

    /// <summary>On screen now: loaded and not hidden.</summary>
    public bool IsVisible => StandIn.Read(this, static a => a.LoadedState && !((BannerView)a).HiddenState);

    public void Show() => StandIn.SetHidden(this, false);

    public void Hide() => StandIn.SetHidden(this, true);
}
