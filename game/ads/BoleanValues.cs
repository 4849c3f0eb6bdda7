namespace Zorvanta.Game.Ads;

/// <summary>A remote parameter read as a boolean.</summary>
[Serializable]
public class BoleanValues
{
    public string Name = "";
    public bool value;
    public bool defaultValue;
}
