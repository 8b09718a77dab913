/*
 * Holds the saved money amount; SavedRecordChecks resets a negative one to zero on read.
 */
namespace Kirvane.Game.Persistence.Records;

[Serializable]
public class MoneyData
{
    public int money;
}
