namespace Kirvane.Game.Economy;

/// <summary>The money counter on screen; the money screen implements it and the money singleton finds it through the views.</summary>
public interface IMoneyView
{
    void ShowMoney(int count);
}
