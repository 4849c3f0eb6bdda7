namespace Zorvanta.Platform.Ads;

/// <summary>What an ad is loaded with. The stand-in serves house ads and only keeps the keywords.</summary>
public sealed class AdRequest
{
    /// <summary>A default request, with no options.</summary>
    public AdRequest()
        : this([])
    {
    }

    public AdRequest(IEnumerable<string> keywords)
    {
        ArgumentNullException.ThrowIfNull(keywords);
        Keywords = keywords.ToArray();
    }

    public IReadOnlyList<string> Keywords { get; }
}
