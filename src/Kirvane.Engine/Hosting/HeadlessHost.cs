using Kirvane.Engine.Core;

namespace Kirvane.Engine.Hosting;

/// <summary>Ticks an engine with a fixed frame delta, without a window (tests, benchmarks, <c>--headless</c>).</summary>
public sealed class HeadlessHost
{
    private readonly EngineLoop _loop;

    public HeadlessHost(EngineLoop loop, float frameDelta = 1f / 60f)
    {
        _loop = loop;
        FrameDelta = frameDelta > 0f && float.IsFinite(frameDelta) ? frameDelta : 1f / 60f;
        loop.FixedDeltaMode = true;
    }

    public float FrameDelta { get; }

    public EngineLoop Loop => _loop;

    /// <summary>Runs <paramref name="frames"/> frames, calling <paramref name="afterFrame"/> after each one.</summary>
    public void Run(int frames, Action<int>? afterFrame = null, Func<bool>? stop = null)
    {
        for (var i = 0; i < frames; i++)
        {
            _loop.Tick(FrameDelta);
            afterFrame?.Invoke(i);
            if (stop != null && stop())
            {
                break;
            }
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            _loop.Tick(FrameDelta);
        }

        return condition();
    }
}
