using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.TimeControl;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Timers;

namespace Kirvane.Game.Frame;

/// <summary>
/// Eases the game's pace to a slow-motion scale and back over the global clock, which it makes the engine's world
/// clock: the frame loop folds its scale into the scaled frame delta, so physics, animators, navigation, particles
/// and scaled tweens all slow, while real-time timers, unscaled tweens, UI and input keep their pace. An automatic slow motion returns
/// by itself after <see cref="slowMotionDuration"/> seconds of real time and blocks new requests until then. While
/// the app is in the background the game is paused.
/// </summary>
public sealed class SlowMoTool : Behaviour, IInitable, ITickable
{
    public const float MIN_TIME_SCALE = 0.1f;
    public const float NORMAL_TIME_SCALE = 1f;

    /// <summary>Key of the global clock the game's objects are bound to.</summary>
    public const string CLOCK_KEY = "Global";

    public bool turnOffSlowMo;
    public float slowMotionDuration = 1.5f;
    public float slowMotionLerpDuration = 0.25f;

    private GlobalClock? _clock;
    private TimerData _timerData;

    /// <summary>The clock whose time scale slow motion eases; the global clock unless one was set.</summary>
    public GlobalClock Clock
    {
        get => _clock ??= Clocks.Get(CLOCK_KEY);
        set => _clock = value;
    }

    public bool IsAutoSlowMoRunning => _timerData.IsActive;

    public float RemainingTime => _timerData.RemainingTime;

    public void Init()
    {
        // A scene starts at the normal pace, even if the last one was left in slow motion.
        Clock.TimeScale = NORMAL_TIME_SCALE;
        Clock.Paused = false;
        Clocks.World = Clock;
        Kirvane.Engine.Audio.Audio.TimeScaleSource = Clock;
        _timerData.IsActive = false;
        _timerData.RemainingTime = slowMotionDuration;
        Transform.Position = Vector3.Zero;
        StarterBehaviour.I?.AddTickable(this);
    }

    public void StartSlowMo(bool autoStop, float slowMoScale)
    {
        if (turnOffSlowMo || _timerData.IsActive)
        {
            return;
        }

        Clock.LerpTimeScale(MathF.Max(slowMoScale, MIN_TIME_SCALE), slowMotionLerpDuration);
        Sounds.Ui(GameSound.SlowMoIn);
        if (autoStop)
        {
            _timerData.IsActive = true;
            _timerData.RemainingTime = slowMotionDuration;
        }
    }

    /// <summary>Eases back to the normal pace; a running automatic timer keeps running.</summary>
    public void RevertTimeScale()
    {
        if (!turnOffSlowMo)
        {
            if (Clock.TimeScale < NORMAL_TIME_SCALE) Sounds.Ui(GameSound.SlowMoOut);
            Clock.LerpTimeScale(NORMAL_TIME_SCALE, slowMotionLerpDuration);
        }
    }

    public float GetCurrentTimeScale() => Clock.TimeScale;

    public void Tick(float deltaTime)
    {
        if (!_timerData.IsActive)
        {
            return;
        }

        // Real time: the automatic return must come on time even though game time runs slowly.
        _timerData.RemainingTime -= Clock.UnscaledDeltaTime;
        if (_timerData.RemainingTime <= 0f)
        {
            _timerData.RemainingTime = slowMotionDuration;
            RevertTimeScale();
            _timerData.IsActive = false;
        }
    }

    public void Unpause()
    {
        Time.TimeScale = NORMAL_TIME_SCALE;
        Clock.Paused = false;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            Unpause();
        }
        else
        {
            Pause();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Pause();
        }
        else
        {
            Unpause();
        }
    }

    protected override void OnDestroy()
    {
        StarterBehaviour.I?.RemoveTickable(this);

        // The clock outlives the scene; a slow motion cut short by leaving it must not carry into the next one.
        if (_clock != null && ReferenceEquals(Clocks.World, _clock))
        {
            _clock.TimeScale = NORMAL_TIME_SCALE;
        }
    }

    private void Pause()
    {
        Time.TimeScale = 0f;
        Clock.Paused = true;
    }
}
