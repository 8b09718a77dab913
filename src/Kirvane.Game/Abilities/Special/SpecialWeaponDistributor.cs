/*
 * Holds the level's one special weapon and brings it into play. Register only stores the weapon;
 * Init starts its cooldown and hands it to the button, so registration has to come first.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Abilities.Special;

/// <summary>The level's live special weapon: the one the stored ability state owns (or the tutorial's).</summary>
public sealed class SpecialWeaponDistributor : Singleton<SpecialWeaponDistributor>
{
    public bool tutorialRegister;
    public SpecialWeapon? tutorialWeapon;

    public SpecialWeapon? CurrentSpecialWeapon { get; private set; }

    public void Register(SpecialWeapon weapon)
    {
        // The first weapon registered stays; a later one is only logged.
        if (CurrentSpecialWeapon != null)
        {
            Log.Warning("Trying to register more than 1 special weapon");
            return;
        }

        CurrentSpecialWeapon = weapon;
    }

    public override void Init()
    {
        // The tutorial's weapon replaces one registered earlier.
        if (tutorialRegister)
        {
            CurrentSpecialWeapon = tutorialWeapon;
        }

        if (!Component.Exists(CurrentSpecialWeapon))
        {
            CurrentSpecialWeapon = null;
            return;
        }

        CurrentSpecialWeapon!.Init();
        Views.Find<ISpecialWeaponButtonView>()?.ActivateSpecialWeaponButton(CurrentSpecialWeapon);
    }
}
