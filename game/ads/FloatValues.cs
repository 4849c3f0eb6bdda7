namespace Zorvanta.Game.Ads;

/// <summary>A remote parameter read as a number.</summary>
[Serializable]
public class FloatValues
{
    public string Name = "";
    public float value;
    public float defaultValue;
}
