using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;

namespace Kirvane.Engine.Tests.Tweens;

/// <summary>A default engine ticked at a fixed step, with a log capture.</summary>
public class TweenFixture : IDisposable
{
    public TweenFixture()
    {
        Loop = EngineSetup.CreateDefault();
        Host = new HeadlessHost(Loop, 0.1f);
        Logs = new LogCapture();
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Tick(int frames = 1, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(dt);
        }
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Loop.Dispose();
    }
}
