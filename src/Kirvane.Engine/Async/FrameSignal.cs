using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Async;

/// <summary>
/// An event that async code can await: <c>var other = await enteredSignal.WaitAsync(token);</c>. Whoever owns
/// the event calls <see cref="Raise"/>; every wait pending at that moment receives the value and resumes on the
/// main thread in the next async phase (the same frame when raised before it, e.g. from a physics callback).
/// A wait that starts after a raise waits for the next one; waits may start on any thread. Systems build their own awaitable events on it
/// (trigger entry, animation events, UI clicks).
/// </summary>
public sealed class FrameSignal<T>
{
    private readonly List<(SignalWait<T> Wait, short Version)> _waits = new();
    private static bool _missingWarned;

    /// <summary>Waits that have not yet received a value.</summary>
    public int WaitingCount
    {
        get
        {
            lock (_waits)
            {
                var n = 0;
                foreach (var (w, v) in _waits)
                {
                    n += w.Version == v && w.Wants ? 1 : 0;
                }

                return n;
            }
        }
    }

    /// <summary>Hands <paramref name="value"/> to every pending wait; from a worker thread the raise is posted to the main thread.</summary>
    public void Raise(T value)
    {
        var sys = AsyncSystem.Current;
        if (sys != null && !sys.IsMainThread)
        {
            sys.Post(() => Raise(value));
            return;
        }

        lock (_waits)
        {
            for (var i = 0; i < _waits.Count; i++)
            {
                var (w, v) = _waits[i];
                if (w.Version == v && w.Wants)
                {
                    w.Give(value);
                }
            }

            _waits.Clear();
        }
    }

    /// <summary>Resumes with the value of the next <see cref="Raise"/>; a cancelled token ends the wait quietly.</summary>
    public ValueTask<T> WaitAsync(CancellationToken token = default)
    {
        if (token.IsCancellationRequested)
        {
            return ValueTask.FromCanceled<T>(token);
        }

        var sys = AsyncSystem.Current;
        if (sys == null)
        {
            if (!_missingWarned)
            {
                _missingWarned = true;
                Log.Warning("no AsyncSystem is running; a signal wait can never resume and is cancelled");
            }

            return ValueTask.FromCanceled<T>(new CancellationToken(true));
        }

        var wait = SignalWait<T>.Rent();
        wait.Token = token;
        var version = wait.Version;
        lock (_waits)
        {
            // Drop entries of waits that finished (cancelled) so a long-lived signal does not grow.
            for (var i = _waits.Count - 1; i >= 0; i--)
            {
                var (w, v) = _waits[i];
                if (w.Version != v || !w.Wants)
                {
                    _waits.RemoveAt(i);
                }
            }

            _waits.Add((wait, version));
        }

        sys.Add(wait);
        return new ValueTask<T>(wait, version);
    }
}
