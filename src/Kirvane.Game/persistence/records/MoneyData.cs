/*
 * Serializable holder of one money amount, 0 in a new instance.
 */
namespace Zendrik.Kirvane.Coins;

[Serializable]
public class MoneyData
{
    public int money;
}
