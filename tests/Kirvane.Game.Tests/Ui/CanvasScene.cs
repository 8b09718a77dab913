using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Tests.Ui;

/// <summary>A running engine whose scene holds only a canvas, stepped in fixed frames for UI widgets.</summary>
public sealed class CanvasScene : IDisposable
{
    public const float Frame = 0.02f;

    public CanvasScene()
    {
        Host = new HeadlessHost(Loop, Frame);
        Loop.Scenes.Register("ui", _ => new SceneObject("canvas").AddComponent<Canvas>());
        Loop.Scenes.LoadSceneNow("ui");
    }

    public EngineLoop Loop { get; } = EngineSetup.CreateDefault();

    public HeadlessHost Host { get; }

    public void Wait(float seconds) => Host.Run((int)MathF.Round(seconds / Frame));

    public void Dispose() => Loop.Dispose();
}
