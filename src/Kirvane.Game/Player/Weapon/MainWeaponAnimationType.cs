namespace Kirvane.Game.Player.Weapon;

/// <summary>The leg of a katana swing being played.</summary>
public enum MainWeaponAnimationType
{
    None = 0,
    SwingUp = 1,
    SwingDown = 2,
    Release = 3,
}
