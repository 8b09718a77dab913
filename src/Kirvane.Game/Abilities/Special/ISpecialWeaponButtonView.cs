namespace Kirvane.Game.Abilities.Special;

/// <summary>The game screen's special-weapon button, as the weapons' registry sees it.</summary>
public interface ISpecialWeaponButtonView
{
    void ActivateSpecialWeaponButton(SpecialWeapon weapon);
}
