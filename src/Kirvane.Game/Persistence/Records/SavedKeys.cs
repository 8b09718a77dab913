namespace Kirvane.Game.Persistence.Records;

/// <summary>Key suffixes of records stored more than once, and of the rate-us flag.</summary>
public static class SavedKeys
{
    /// <summary>
    /// Suffix of the katana throw's weapon state. The sixth letter of the class name part is U+0430 (Cyrillic
    /// small a): stored data of every player carries this key, so it must stay exactly so.
    /// </summary>
    public const string KatanaThrowSpecial = "Zendrik.Kirvane.PlayerTool.Weapon.Special.KatanaThrowing.Katan\u0430ThrowSpecial";

    public const string ShurikenWallSpecial = "Zendrik.Kirvane.PlayerTool.Weapon.Special.ShurikenWall.ShurikenWallSpecial";

    /// <summary>Suffix of the rate-us flag, stored as a <see cref="bool"/> record.</summary>
    public const string RateUsView = "Zendrik.Kirvane.UI.Screens.Game.RateUsView";
}
