namespace Zorvanta.Game.Ads;

/// <summary>A remote parameter read as text.</summary>
[Serializable]
public class StringValues
{
    public string Name = "";
    public string value = "";
    public string defaultValue = "";
}
