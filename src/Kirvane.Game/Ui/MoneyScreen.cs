using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Economy;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui;

/// <summary>
/// The money counter, above every other screen for the whole scene: it locks itself on, so loads that close
/// the other screens leave it showing. Flying coins land on its icon.
/// </summary>
public sealed class MoneyScreen : Screen, IMoneyView
{
    public Canvas? screenSpaceCanvas;
    public RectCounter? moneyCounter;

    /// <summary>Parent of the flying coins (drawn above the counter's panel).</summary>
    public RectTransform? coinsLayer;

    public Canvas? GetScreenSpaceCanvas => screenSpaceCanvas;

    public RectCounter? GetCounter => moneyCounter;

    public Transform? CoinsLayer => coinsLayer?.Transform;

    public Vector2 CounterScreenPosition
    {
        get
        {
            var icon = moneyCounter?.bouncingObj?.GetComponent<RectTransform>() ?? moneyCounter?.GetComponent<RectTransform>();
            return icon?.ScreenCenter ?? new Vector2(Display.Width * 0.5f, Display.Height);
        }
    }

    public override void Init()
    {
        ScreenLock = false;
        SetActive(true, false);
        ScreenLock = true;
    }

    public void ShowMoney(int count) => moneyCounter?.ChangeCount(count);
}
