namespace Kirvane.Game.Ui;

/// <summary>How a load treats the other screens. <see cref="None"/> behaves like <see cref="AboveOther"/>.</summary>
public enum ScreenLoadType
{
    None = 0,
    CloseOther = 1,
    AboveOther = 2,
}
