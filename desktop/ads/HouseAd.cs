using Microsoft.Xna.Framework;

namespace Zorvanta.Desktop.Ads;

/// <summary>One house ad: the game advertising one of its own levels or vehicles.</summary>
internal sealed record HouseAd(string Title, string Line, HouseArt Art, Color Accent, Color Sky);
