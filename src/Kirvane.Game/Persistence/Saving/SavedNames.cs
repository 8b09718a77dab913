using Kirvane.Engine.Storage;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Persistence.Saving;

/// <summary>
/// The one table of names that saved data carries: the key of each record type (followed by a record's
/// suffix) and the class and library names written inside its stored graph. Every player's saved data holds
/// these exact texts, so they never follow where a type happens to live in the code; a type moved or renamed
/// keeps its row. Types not listed here (core types such as <see cref="bool"/>) are named as they are.
/// </summary>
public static class SavedNames
{
    /// <summary>The library every record of the game was first written under.</summary>
    public const string GameLibrary = "Kirvane.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Class and library names of every type that can appear in a saved record.</summary>
    public static NrbfNameTable Table { get; } = new NrbfNameTable()
        .Add(typeof(ProgressData), "Zendrik.Kirvane.Core.LevelTool.ProgressData", GameLibrary)
        .Add(typeof(GameStateData), "Zendrik.Kirvane.Core.LevelTool.GameStateData", GameLibrary)
        .Add(typeof(PlayerAttributes), "Zendrik.Kirvane.PlayerTool.PlayerAttributes", GameLibrary)
        .Add(typeof(AbilitiesState), "Zendrik.Kirvane.AbilityTool.AbilitiesState", GameLibrary)
        .Add(typeof(AbilityChoosingScreenState), "Zendrik.Kirvane.UI.Screens.AbilityChoosing.AbilityChoosingScreenState", GameLibrary)
        .Add(typeof(SlotMachineState), "Zendrik.Kirvane.UI.Screens.AbilityChoosing.SlotMachineState", GameLibrary)
        .Add(typeof(KatanaSaveData), "Zendrik.Kirvane.Core.LevelTool.KatanaSaveData", GameLibrary)
        .Add(typeof(MoneyData), "Zendrik.Kirvane.Coins.MoneyData", GameLibrary)
        .Add(typeof(SlicesData), "Zendrik.Kirvane.SlicerTool.SlicesData", GameLibrary)
        .Add(typeof(SpecialWeaponAbilityStateData), "Zendrik.Kirvane.AbilityTool.Addons.SpecialWeaponAbilityStateData", GameLibrary)
        .Add(typeof(SomeData), "InitialSceneBuilder+SomeData", GameLibrary)
        .Add(typeof(KatanaType), "Zendrik.Kirvane.Enums.KatanaType", GameLibrary)
        .Add(typeof(ShopSlotState), "Zendrik.Kirvane.Enums.ShopSlotState", GameLibrary)
        .Add(typeof(AbilityId), "Zendrik.Kirvane.Enums.AbilityId", GameLibrary)
        .Add(typeof(AbilityRollingState), "Zendrik.Kirvane.Enums.AbilityRollingState", GameLibrary)
        .Add(typeof(RarityType), "Zendrik.Kirvane.Enums.RarityType", GameLibrary);

    /// <summary>The storage key part of a record of type <paramref name="type"/>: its listed class name, else its full name.</summary>
    public static string KeyOf(Type type) =>
        Table.TryGet(type, out var className, out _) ? className : type.FullName ?? type.Name;
}
