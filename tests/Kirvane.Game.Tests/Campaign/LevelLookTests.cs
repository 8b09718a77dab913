/*
 * Covers two separate parts of a level's presentation. The first test gives MeshColorableObject a
 * list of meshes keyed by colour and checks which one ends up in the renderer. The second builds a
 * straight path with a player and a last door, and follows LevelProgressChecker as the player is
 * moved by hand. The checker is initialised after the scene has loaded, and the player's position
 * at that moment becomes the zero point.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Splines;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame.Utils;
using Xunit;

namespace Kirvane.Game.Tests.Campaign;

public sealed class LevelLookTests
{
    /// <summary>
    /// In the second row red stands at 0 and 2 and the mesh at 2 is expected, so a search that
    /// stops at the first match would fail. The last two rows have no match, one because of another
    /// colour and one because the list is empty.
    /// </summary>
    public static TheoryData<LevelColorType[], LevelColorType, int> Meshes => new()
    {
        // Entries (by key), the level colour, the index of the mesh expected in the slot (-1: the mesh stays).
        { [LevelColorType.Blue, LevelColorType.Red], LevelColorType.Red, 1 },
        { [LevelColorType.Red, LevelColorType.Purple, LevelColorType.Red], LevelColorType.Red, 2 },
        { [LevelColorType.Blue], LevelColorType.Yellow, -1 },
        { [], LevelColorType.Blue, -1 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void AColourableMeshTakesTheLastEntryOfTheLevelsColourOrStaysAsItIs(LevelColorType[] keys, LevelColorType colour, int expected)
    {
        using var loop = EngineSetup.CreateDefault();
        var original = new Mesh { Name = "original" };
        var renderer = new SceneObject("prop").AddComponent<MeshRenderer>();
        renderer.Mesh = original;
        var colourable = renderer.GameObject.AddComponent<MeshColorableObject>();
        colourable.meshFilter = renderer;
        var meshes = new Mesh[keys.Length];
        colourable.meshes = new EnumObjectContainer<LevelColorType, Mesh>[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            meshes[i] = new Mesh { Name = "m" + i };
            colourable.meshes[i] = new EnumObjectContainer<LevelColorType, Mesh>(keys[i], meshes[i]);
        }

        colourable.SetColor(colour);

        // Compares references, so an equal-looking copy would not pass. Without a match the
        // original must remain, not null.
        Assert.Same(expected < 0 ? original : meshes[expected], renderer.Mesh);
    }

    [Fact]
    public void ProgressRunsFromTheStartToTheLastDoorAndTheFillOnlyGrows()
    {
        using var loop = EngineSetup.CreateDefault();
        LevelProgressChecker? checker = null;
        LevelCoreDataContainer? core = null;
        SceneObject? player = null;
        loop.Scenes.Register("progress", _ =>
        {
            player = new SceneObject("player");
            player.AddComponent<Kirvane.Game.Player.Player>();
            var spline = new SceneObject("path").AddComponent<SplinePath>();
            // A straight path 20 units long, which makes the expected fractions easy to work out
            // from z alone.
            spline.Points.AddRange([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20)]);
            var last = new SceneObject("last").AddComponent<Room>();
            var door = last.GameObject.CreateChild("door", new Vector3(0, 0, 20));
            last.exitDoor = door.AddComponent<ExitDoor>();
            var rooms = new SceneObject("rooms").AddComponent<RoomsContainer>();
            rooms.lastRoom = last;
            core = new SceneObject("core").AddComponent<LevelCoreDataContainer>();
            core.cameraSpline = spline;
            core.roomsContainer = rooms;
            checker = core.GameObject.AddComponent<LevelProgressChecker>();
            player.Transform.Position = new Vector3(0, 0, 4);
        });
        loop.Scenes.LoadSceneNow("progress");
        checker!.Init(core!);

        // The player starts at z 4 with the door at z 20, so 4 counts as 0 and the whole run is 16
        // units long.
        Assert.Equal(0d, checker!.CurrentProgress, 3);
        // (12 - 4) / 16 gives 0.5. The sideways offset of 0.5 must not matter, since progress is
        // measured along the path.
        player!.Transform.Position = new Vector3(0.5f, 0, 12);
        checker.Tick(0.1f);
        Assert.Equal(0.5d, checker.CurrentProgress, 2);
        // Going back to z 8 would be 0.25 by position, but the fill keeps the 0.5 it had reached.
        player.Transform.Position = new Vector3(0, 0, 8);
        checker.Tick(0.1f);
        Assert.Equal(0.5d, checker.FilledProgress, 2);
        player.Transform.Position = new Vector3(0, 0, 20);
        // Read without another Tick, so CurrentProgress has to follow the player's position by
        // itself.
        Assert.Equal(1d, checker.CurrentProgress, 2);
    }
}
