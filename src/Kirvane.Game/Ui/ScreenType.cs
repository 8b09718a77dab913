namespace Kirvane.Game.Ui;

/// <summary>Screen kinds; the value is also the screen's index in the manager's array.</summary>
public enum ScreenType
{
    Money = 0,
    MainMenu = 1,
    Game = 2,
    Win = 3,
    Lose = 4,
    SecondChance = 5,
    BossReward = 6,
    BossMiniGame = 7,
    LevelReward = 8,
    Loading = 9,
    Shop = 10,

    /// <summary>Screens reached by class only.</summary>
    WithoutEnum = 11,
}
