/*
 * Numbers the stages from 1, so an unset field reads as None.
 */
namespace Kirvane.Game.Persistence.Enums;

public enum StageType
{
    None = 0,
    Tutor = 1,
    Rose = 2,
    Roof = 3,
    Sand = 4,
    SciFi = 5,
    CyberCity = 6,
    Castle = 7,
}
