namespace Zorvanta.Platform.Ads;

/// <summary>Handed to the completion callback of <see cref="AdStandIn.Initialize"/>.</summary>
public sealed class AdInitializationStatus(bool isReady) : EventArgs
{
    public bool IsReady { get; } = isReady;
}
