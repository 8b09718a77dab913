using System.Collections;
using Kirvane.Engine.Timing;

namespace Kirvane.Game.Frame.Timers;

public static partial class TimerUtility
{
    /// <summary>
    /// A real-time countdown run as a frame routine: progress every frame, then one frame after the last progress
    /// call either the expire or (when its token was stopped) the stop notification.
    /// </summary>
    public sealed class Timer
    {
        private TaskCompletionSource? _completion;
        private Kirvane.Engine.Core.Coroutine? _routine;

        public Timer(float duration)
        {
            Duration = duration;
            Token = new StopToken();
        }

        public float Duration { get; }

        public StopToken Token { get; private set; }

        /// <summary>The current run; completes when it expires or stops.</summary>
        public Task Task { get; private set; } = Task.CompletedTask;

        public event Action<float, float, float>? OnUpdateEvent;

        public event Action? OnExpireEvent;

        public event Action? OnRunEvent;

        public event Action? OnStopEvent;

        public Timer OnUpdate(Action<float, float, float> callback)
        {
            OnUpdateEvent += callback;
            return this;
        }

        public Timer OnExpire(Action callback)
        {
            OnExpireEvent += callback;
            return this;
        }

        public Timer OnRun(Action callback)
        {
            OnRunEvent += callback;
            return this;
        }

        public Timer OnStop(Action callback)
        {
            OnStopEvent += callback;
            return this;
        }

        public Timer SetStopToken(StopToken token)
        {
            Token = token ?? new StopToken();
            return this;
        }

        public Timer Run()
        {
            // A new run replaces a run still in progress.
            _routine?.Stop();
            _completion?.TrySetResult();
            _completion = new TaskCompletionSource();
            Task = _completion.Task;
            _routine = FrameRoutines.Run(RunRoutine(_completion));
            if (_routine == null)
            {
                // No frame loop to run on: nothing will ever advance this run, so nobody may wait on it.
                _completion.TrySetResult();
            }

            return this;
        }

        public void Stop() => Token.IsStopped = true;

        private IEnumerator RunRoutine(TaskCompletionSource completion)
        {
            Token.IsStopped = false;
            OnRunEvent?.Invoke();
            var elapsed = 0f;
            while (true)
            {
                elapsed += Time.UnscaledDeltaTime;
                OnUpdateEvent?.Invoke(Duration, Duration - elapsed, Duration > 0f ? elapsed / Duration : 1f);

                // Resume on the next frame even when this run started before the frame's routine step.
                var frame = Time.FrameCount;
                do
                {
                    yield return null;
                }
                while (Time.FrameCount == frame);

                if (!(elapsed < Duration) || Token.IsStopped)
                {
                    break;
                }
            }

            if (Token.IsStopped)
            {
                OnStopEvent?.Invoke();
            }
            else
            {
                OnExpireEvent?.Invoke();
            }

            completion.TrySetResult();
        }
    }
}
