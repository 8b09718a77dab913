/*
 * Fills DebugScreenRegistry with labelled actions and text lines for the debug screen. Install
 * registers delegates and runs none of them, so game state is looked up when a button is pressed
 * or a line is asked for. The stage and level buttons go through MoveTarget, which changes the
 * jump target held in DesktopMenus; "go to level" then uses that target. Player, distributors and
 * rooms may be absent from a scene, and the delegates allow for that.
 */
using Kirvane.Engine.Timing;
using Kirvane.Game.Abilities;
using Kirvane.Game.Campaign;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Ui.Desktop;
using Player = Kirvane.Game.Player.Player;

namespace Kirvane.Content.Screens;

/// <summary>
/// The debug screen's own buttons and info lines: campaign jumps, coins, the player's death, the time scale, the
/// player's attributes, the current room and the slow-motion state. Other subsystems add theirs through
/// <see cref="DebugScreenRegistry"/>.
/// </summary>
public static class DebugScreenSetup
{
    public static void Install(DesktopMenus menus)
    {
        // Starting from an empty registry keeps a second Install from doubling the entries.
        // Whatever else was registered before this point goes too, so other additions have to come
        // after it.
        DebugScreenRegistry.Clear();
        DebugScreenRegistry.AddAction("< stage", () => MoveTarget(menus, -1, 0));
        DebugScreenRegistry.AddAction("stage >", () => MoveTarget(menus, 1, 0));
        DebugScreenRegistry.AddAction("< level", () => MoveTarget(menus, 0, -1));
        DebugScreenRegistry.AddAction("level >", () => MoveTarget(menus, 0, 1));
        DebugScreenRegistry.AddAction("go to level", () => LevelChanger.JumpTo(menus.JumpStage, menus.JumpLevel));
        DebugScreenRegistry.AddAction("+100 coins", AddCoins);
        // The loop variable is new in each pass, so every button keeps its own ability id.
        foreach (var id in Enum.GetValues<AbilityId>())
        {
            DebugScreenRegistry.AddAction($"grant {id}", () => Grant(id));
        }

        DebugScreenRegistry.AddAction("kill the player", () => Player.I?.Die());
        DebugScreenRegistry.AddAction("time ×0.25", () => Time.TimeScale = 0.25f);
        DebugScreenRegistry.AddAction("time ×1", () => Time.TimeScale = 1f);
        DebugScreenRegistry.AddAction("time ×2", () => Time.TimeScale = 2f);

        // Stage and level are zero-based inside and shown from one; a dash stands in when no scene
        // matches the target.
        DebugScreenRegistry.AddInfo(() => $"scene {Kirvane.Engine.Core.EngineLoop.Current?.Scenes.Active.Name} · jump to stage {menus.JumpStage + 1}, level {menus.JumpLevel + 1} ({LevelChanger.SceneAt(menus.JumpStage, menus.JumpLevel) ?? "-"})");
        DebugScreenRegistry.AddInfo(() => $"coins {PrefsSaver.Deserialize<MoneyData>().money}");
        DebugScreenRegistry.AddInfo(PlayerLine);
        DebugScreenRegistry.AddInfo(RoomLine);
        DebugScreenRegistry.AddInfo(SlowMoLine);
    }

    /// <summary>
    /// Moves the jump target by a step in stage or level, wrapping at both ends.
    /// </summary>
    private static void MoveTarget(DesktopMenus menus, int stage, int level)
    {
        var stages = LevelChanger.StageCount;
        if (stages == 0)
        {
            return;
        }

        // In C# the remainder keeps the sign of the dividend, hence the second addition. From
        // stage 0 of 5, a step of -1 gives (-1 + 5) % 5 = 4.
        var s = ((menus.JumpStage + stage) % stages + stages) % stages;
        // A stage without levels counts as one, which avoids a division by zero and leaves the
        // level at 0.
        var count = Math.Max(1, LevelChanger.LevelCount(s));
        // A change of stage restarts at its first level, because the old index may not exist
        // there.
        var l = stage != 0 ? 0 : ((menus.JumpLevel + level) % count + count) % count;
        menus.JumpStage = s;
        menus.JumpLevel = l;
    }

    private static void AddCoins()
    {
        // Through the level's money when there is one, so the counter shows it and the next save keeps it.
        if (MoneyDistributor.I is { } distributor)
        {
            distributor.AddMoney(100);
            distributor.SaveMoney();
            Kirvane.Engine.Diagnostics.Log.Info($"debug: +100 coins ({distributor.GetMoney})");
            return;
        }

        // With no distributor in the scene, the stored record is read, raised and written back
        // directly.
        var money = PrefsSaver.Deserialize<MoneyData>();
        money.money += 100;
        PrefsSaver.Serialize(money);
        Kirvane.Engine.Diagnostics.Log.Info($"debug: +100 coins ({money.money})");
    }

    /// <summary>Activates one ability as a pick at the trader would (special weapons included).</summary>
    private static void Grant(AbilityId id)
    {
        // The result is null both when there is no distributor and when it has no such ability.
        var ability = AbilitiesDistributor.I?.GetAbility(id);
        if (ability == null)
        {
            Kirvane.Engine.Diagnostics.Log.Info($"debug: no {id} ability in this scene");
            return;
        }

        ability.Activate();
        Kirvane.Engine.Diagnostics.Log.Info($"debug: {id} granted");
    }

    private static string PlayerLine()
    {
        var p = Player.I;
        if (p == null)
        {
            return "player: none in this scene";
        }

        var a = p.CurrentAttributes;
        return $"player health {a.Health} · shield {a.Shield} · extra hp {a.AdditionalHP} · speed {a.Speed:0.0} · evade {a.Evade:0.00}{(p.IsDead ? " · dead" : string.Empty)}";
    }

    private static string RoomLine()
    {
        var rooms = Kirvane.Engine.Core.EngineLoop.Current?.Scenes.FindObjectOfType<RoomsContainer>();
        // The last room is held apart from the array, so it adds one to the total: four rooms and
        // a last room read "room 1 of 5" at index 0.
        return rooms == null ? "room: none" : $"room {rooms.CurrentRoomIndex + 1} of {rooms.rooms.Length + (rooms.LastRoom != null ? 1 : 0)}";
    }

    private static string SlowMoLine()
    {
        var slow = Player.I?.GetSlowMoTool;
        return slow == null ? "slow motion: none" : $"slow motion scale {slow.GetCurrentTimeScale():0.00}{(slow.IsAutoSlowMoRunning ? $" · auto, {slow.RemainingTime:0.0} s left" : string.Empty)}";
    }
}
