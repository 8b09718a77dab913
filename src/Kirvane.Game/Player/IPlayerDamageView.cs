namespace Kirvane.Game.Player;

/// <summary>The game screen's damage feedback as the player uses it: a flash per hit and an overlay while dead.</summary>
public interface IPlayerDamageView
{
    void PlayDamageEffect();

    void ShowDamageOverlay();

    void HideDamageOverlay();
}
