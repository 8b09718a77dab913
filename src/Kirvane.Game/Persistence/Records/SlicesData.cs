namespace Kirvane.Game.Persistence.Records;

/// <summary>How many threaded cuts were measured and their summed duration, for the katana's lead time.</summary>
[Serializable]
public class SlicesData
{
    public int SlicesCount;
    public float TotalSlicesDelay;
}
