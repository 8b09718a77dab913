/*
 * Takes one room exit from shut to open and shut again, driving whichever door set exitType
 * selects. Init hooks the two triggers and makes the close timer, Unlock lets the front trigger
 * work, and that trigger's event then calls Open. The rear trigger starts the timer, whose
 * callback is Close. Call Init before Unlock, because the Close inside Init can switch the front
 * trigger off again.
 */
using Kirvane.Engine.Core;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player.Camera;
using Timer = Kirvane.Game.Frame.Timers.Timer;

namespace Kirvane.Game.Campaign;

/// <summary>
/// A room's exit: locked until the room is cleared; the trigger in front opens it and passes the room, the
/// trigger behind closes it again after <see cref="openAnimationTime"/>, so the way back is shut.
/// </summary>
public sealed class ExitDoor : Behaviour
{
    public ExitType exitType = ExitType.Doors;
    public LayerTriggerDetecter? beforeDoorTrigger;
    public LayerTriggerDetecter? afterDoorTrigger;
    public FocusPoint? focusPoint;
    public ElevatorDoor[] elevatorDoors = [];
    public SimpleDoor[] simpleDoors = [];
    public float openAnimationTime = 1f;
    public bool canBeClosed = true;

    private DoorState _state = DoorState.Closed;
    private Timer? _openTimer;
    private bool _initialised;

    public FocusPoint? FocusPoint => focusPoint;

    public DoorState State => _state;

    /// <summary>
    /// The actions come from the caller and run on the same triggers as the door's own handlers.
    /// The _initialised flag makes a second call return early, so no handler is added twice and no
    /// second timer is made.
    /// </summary>
    public void Init(Action? beforeAction, Action? afterAction)
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        if (exitType == ExitType.Doors)
        {
            foreach (var d in simpleDoors)
            {
                d?.Show();
            }
        }
        else if (exitType == ExitType.Elevator)
        {
            foreach (var d in elevatorDoors)
            {
                d?.Show();
            }
        }

        // The length is kept at 0.001 or more, so an openAnimationTime of 0 or below still gives a
        // positive time. Without a distributor the field stays null and RunCloseTimer does
        // nothing.
        _openTimer = TimerDistributor.I?.GenerateTimer(Math.Max(openAnimationTime, 0.001f), Close);
        Close();
        if (Component.Exists(beforeDoorTrigger))
        {
            beforeDoorTrigger!.OnTrigger += Open;
        }

        if (Component.Exists(afterDoorTrigger))
        {
            afterDoorTrigger!.OnTrigger += RunCloseTimer;
        }

        if (beforeAction != null && Component.Exists(beforeDoorTrigger))
        {
            // Added after Open, so the door is told to open before this action runs.
            beforeDoorTrigger!.OnTrigger += beforeAction;
        }

        if (afterAction != null && Component.Exists(afterDoorTrigger))
        {
            afterDoorTrigger!.OnTrigger += afterAction;
        }
    }

    public void Unlock()
    {
        _state = DoorState.Unlocked;
        if (Component.Exists(beforeDoorTrigger))
        {
            beforeDoorTrigger!.GameObject.SetActive(true);
        }
    }

    public void Open()
    {
        // Guards against a trigger event that arrives before Unlock, which matters when
        // canBeClosed is false and Close has left the front trigger as it was.
        if (_state == DoorState.Closed)
        {
            return;
        }

        if (PlayerCamera.I is { } camera)
        {
            camera.BasicDirection = Transform.Forward;
        }

        if (exitType == ExitType.Doors)
        {
            foreach (var d in simpleDoors)
            {
                d?.Open();
            }
        }
        else if (exitType == ExitType.Elevator)
        {
            foreach (var d in elevatorDoors)
            {
                d?.Open();
            }
        }
    }

    public void Close()
    {
        if (!canBeClosed)
        {
            return;
        }

        if (exitType == ExitType.Doors)
        {
            foreach (var d in simpleDoors)
            {
                d?.CLose();
            }
        }
        else if (exitType == ExitType.Elevator)
        {
            foreach (var d in elevatorDoors)
            {
                d?.CLose();
            }
        }

        if (Component.Exists(beforeDoorTrigger))
        {
            beforeDoorTrigger!.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Removes the timer with the door, so a pending Close does not run on a destroyed object.
    /// </summary>
    protected override void OnDestroy() => _openTimer?.Remove();

    private void RunCloseTimer() => _openTimer?.Run();
}
