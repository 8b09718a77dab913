/*
 * Flies a missile in a straight line until a timer ends the flight. Init makes the timer, Launch
 * sets the course, joins the tick list and runs the timer, and Disable leaves the list, pauses the
 * timer and deactivates the object.
 */
using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Timer = Kirvane.Game.Frame.Timers.Timer;

namespace Kirvane.Game.Enemies.Bullets;

/// <summary>A missile that flies straight at a fixed speed and switches itself off when its lifetime runs out.</summary>
public abstract class BulletBase : ExtendedBehaviour, IInitable, ITickable
{
    public float speed = 6f;
    public float lifetime = 5f;

    private Timer? _lifeTimer;

    public Vector3 Direction { get; protected set; } = MathEx.Forward;

    public override void Init()
    {
        if (_lifeTimer != null)
        {
            return;
        }

        // Lifetime is passed by value, so changing the field later leaves this timer as it is.
        _lifeTimer = TimerDistributor.I?.GenerateTimer(lifetime, Disable);
    }

    public virtual void Launch(Vector3 direction)
    {
        // Unit length keeps speed in units per second: at speed 6, a tick of 0.5 s moves 3 units.
        Direction = MathEx.NormalizeSafe(direction, MathEx.Forward);
        Singleton<StarterBehaviour>.I?.AddTickable(this);
        _lifeTimer?.Update().Run();
    }

    public override void Tick(float deltaTime) => Transform.Position += Direction * (speed * deltaTime);

    public virtual void RemoveTick()
    {
        _lifeTimer?.Pause().Update();
        if (Singleton<StarterBehaviour>.IsExist)
        {
            Singleton<StarterBehaviour>.I!.RemoveTickable(this);
        }
    }

    public virtual void Disable()
    {
        RemoveTick();
        if (!IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // The timer was given Disable as its callback, so it goes with the missile.
        _lifeTimer?.Pause();
        _lifeTimer?.Remove();
        _lifeTimer = null;
        if (Singleton<StarterBehaviour>.IsExist)
        {
            Singleton<StarterBehaviour>.I!.RemoveTickable(this);
        }
    }
}
