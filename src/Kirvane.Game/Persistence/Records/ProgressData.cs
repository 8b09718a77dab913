namespace Kirvane.Game.Persistence.Records;

/// <summary>The saved campaign position: stage index and level index within it.</summary>
[Serializable]
public class ProgressData
{
    public int stage;
    public int level;
}
