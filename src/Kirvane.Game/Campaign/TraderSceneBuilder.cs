/*
 * Runs the trader scene as one timed task. Init prepares and unlocks the door, unloads the main
 * menu and starts TraderLoopTask under the scene's token. The task asks SpunBefore which way to
 * go: either the door and camera are animated, or the camera is put straight at its end point.
 * Both ways finish in OpenScreen, which sets ScreenOpened and loads the choosing screen.
 */
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.AbilityChoosing;

namespace Kirvane.Game.Campaign;

/// <summary>
/// Stages the trader's interlude: the door opens, the camera glides into the room and the choosing screen opens.
/// A player who comes back to an offer already spun skips the door and the glide.
/// </summary>
public sealed class TraderSceneBuilder : Singleton<TraderSceneBuilder>
{
    public TraderRoom? traderRoom;

    /// <summary>The scene's camera, which glides into the room.</summary>
    public SceneObject? playerCamera;

    public SceneObject? cameraFinalPoint;
    public float cameraMovingTime = 1.4f;
    public float doorOpeningDelay = 0.4f;
    public float doorOpeningTime = 0.6f;
    public float uiDelay = 0.2f;

    /// <summary>True once the choosing screen has been asked to open.</summary>
    public bool ScreenOpened { get; private set; }

    public override void Init()
    {
        traderRoom?.Init();
        traderRoom?.GetDoor?.Unlock();
        ScreenManager.I?.UnloadScreen(ScreenType.MainMenu);
        FrameTasks.Run(TraderLoopTask, Await.SceneToken, "TraderLoopTask").Forget("TraderLoopTask");
    }

    public async Task TraderLoopTask(CancellationToken token)
    {
        if (SpunBefore())
        {
            PlaceCameraAtEnd();
            // The camera is already in place, yet the wait is as long as in the full staging after
            // the door: 1.4 + 0.2 = 1.6 seconds by default.
            await Await.Seconds(cameraMovingTime + uiDelay, token);
            OpenScreen();
            return;
        }

        await Await.Seconds(doorOpeningDelay, token);
        traderRoom?.GetDoor?.Open();
        await Await.Seconds(doorOpeningTime, token);
        if (playerCamera != null && cameraFinalPoint != null)
        {
            var end = cameraFinalPoint.Transform;
            // Neither tween is awaited, so move and turn run together, and the wait below covers
            // both. By default the screen opens 0.4 + 0.6 + 1.6 = 2.6 seconds after the task
            // starts.
            _ = playerCamera.Transform.MoveTo(end.Position, cameraMovingTime, Ease.InOutSine);
            _ = playerCamera.Transform.RotateTo(end.Rotation, cameraMovingTime, Ease.InOutSine);
        }

        await Await.Seconds(cameraMovingTime + uiDelay, token);
        OpenScreen();
    }

    /// <summary>
    /// A choosing screen that is already there decides by its own state; saved data is read only
    /// when none is found. HasData comes first, so with nothing saved the answer is false without
    /// deserialising.
    /// </summary>
    private static bool SpunBefore()
    {
        var screen = ScreenManager.I?.FindScreen<AbilityChoosingScreen>();
        if (screen != null)
        {
            return screen.State.RollingState != AbilityRollingState.NotRolled;
        }

        return PrefsSaver.HasData<AbilityChoosingScreenState>()
            && PrefsSaver.Deserialize<AbilityChoosingScreenState>().RollingState != AbilityRollingState.NotRolled;
    }

    private void PlaceCameraAtEnd()
    {
        if (playerCamera != null && cameraFinalPoint != null)
        {
            playerCamera.Transform.Position = cameraFinalPoint.Transform.Position;
            playerCamera.Transform.Rotation = cameraFinalPoint.Transform.Rotation;
        }
    }

    private void OpenScreen()
    {
        ScreenOpened = true;
        ScreenManager.I?.LoadScreen<AbilityChoosingScreen>(ScreenLoadType.CloseOther);
    }
}
