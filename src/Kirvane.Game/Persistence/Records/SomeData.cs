namespace Kirvane.Game.Persistence.Records;

/// <summary>
/// The first scene's start-up probe of the saved-record store (written, read back and deleted at once). It was
/// first stored as a type nested in the first-scene builder, so its stored name stays "InitialSceneBuilder+SomeData".
/// </summary>
[Serializable]
public class SomeData
{
    public int SomeVariable;
}
