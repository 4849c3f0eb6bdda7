namespace Zorvanta.Platform.Ads;

/// <summary>Why a load failed.</summary>
public sealed class AdLoadFailedEventArgs(int code, string message) : EventArgs
{
    /// <summary>The request was invalid (for example no ad unit identifier).</summary>
    public const int InvalidRequest = 1;

    /// <summary>No ad was available for the request.</summary>
    public const int NoFill = 3;

    public int Code { get; } = code;
    public string Message { get; } = message;

    public override string ToString() => $"{Code}: {Message}";
}
