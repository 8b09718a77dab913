using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Game.Economy;

/// <summary>
/// The money counter on screen; the money screen implements it and the money singleton and the flying coins
/// find it through the views.
/// </summary>
public interface IMoneyView
{
    void ShowMoney(int count);

    /// <summary>Where the flying on-screen coins live (the money screen's canvas), or null.</summary>
    Transform? CoinsLayer { get; }

    /// <summary>The counter icon's centre in screen pixels (origin bottom-left), where flying coins land.</summary>
    Vector2 CounterScreenPosition { get; }
}
