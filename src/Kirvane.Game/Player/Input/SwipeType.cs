namespace Kirvane.Game.Player.Input;

/// <summary>The eight swipe directions, as the player sees them.</summary>
public enum SwipeType
{
    MainDiagonalLeft = 0,
    MainDiagonalRight = 1,
    SideDiagonalLeft = 2,
    SideDiagonalRight = 3,
    HorizontalLeft = 4,
    HorizontalRight = 5,
    VerticalDown = 6,
    VerticalUp = 7,
}
