namespace Kirvane.Game.Abilities;

/// <summary>The authored patterns an offer is drawn from.</summary>
public sealed class AbilitiesShuffleBag
{
    public List<SlotMachineShuffleBag> ShuffleBags = new();
}
