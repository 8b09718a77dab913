using System.Collections;
using System.Globalization;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui;

/// <summary>
/// The second-chance countdown: a draining ring and the whole seconds left. When it has run out it calls its
/// owner on the frame after the ring reaches zero. Switching the timer's object off stops it.
/// </summary>
public sealed class SecondChanceTimer : Behaviour
{
    public Image? timerFill;
    public Text? timerText;

    /// <summary>Runs once the countdown has run out.</summary>
    public Action? onTimeIsUp;

    private Coroutine? _routine;
    private float timerTime;
    private int _shown = int.MinValue;

    public Text? GetTimerSign => timerText;

    public bool IsRunning => _routine is { IsDone: false };

    /// <summary>Seconds elapsed in the running countdown.</summary>
    public float Elapsed { get; private set; }

    public void Play(float time)
    {
        if (IsRunning)
        {
            return;
        }

        timerTime = time;
        Elapsed = 0f;
        _shown = int.MinValue;
        _routine = StartCoroutine(Countdown());
    }

    /// <summary>Holds the countdown where it is (a video is playing).</summary>
    public void Pause() => Stop();

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void Resume()
    {
        if (!IsRunning && timerTime > 0f && Elapsed < timerTime && GameObject.ActiveInHierarchy)
        {
            _routine = StartCoroutine(Countdown());
        }
    }

    public void ResetView()
    {
        if (timerFill != null)
        {
            timerFill.FillAmount = 1f;
        }
    }

    public void Stop()
    {
        StopCoroutine(_routine);
        _routine = null;
    }

    /// <summary>The whole seconds shown for <paramref name="remaining"/>; halves go to the even neighbour (4.5 shows 4).</summary>
    public static int ShownSeconds(float remaining) => (int)MathF.Round(remaining, MidpointRounding.ToEven);

    private IEnumerator Countdown()
    {
        var a = 1f;
        while (a > 0.001f)
        {
            Elapsed += Time.DeltaTime;
            a = timerTime > 0f ? Math.Clamp(1f - Elapsed / timerTime, 0f, 1f) : 0f;
            var shown = ShownSeconds(timerTime - Elapsed);
            if (timerText != null && shown != _shown)
            {
                _shown = shown;
                timerText.Content = shown.ToString(CultureInfo.InvariantCulture);
            }

            if (timerFill != null)
            {
                timerFill.FillAmount = a;
            }

            yield return null;
        }

        _routine = null;
        onTimeIsUp?.Invoke();
    }
}
