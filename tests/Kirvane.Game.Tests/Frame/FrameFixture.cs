/*
 * Creates the default engine loop, registers a "Test" scene and loads it in the constructor, so a
 * test starts with its objects in place. The starter is added before the caller's build action
 * runs. Tick advances 0.02 s frames, and Dispose ends the loop.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Tests.Frame;

/// <summary>A headless engine with one scene holding a test starter (plus whatever the test adds).</summary>
internal sealed class FrameFixture : IDisposable
{
    public FrameFixture(Action<Scene>? build = null)
    {
        Loop = EngineSetup.CreateDefault();
        Host = new HeadlessHost(Loop, 0.02f);
        Loop.Scenes.Register("Test", s =>
        {
            new SceneObject("starter").AddComponent<TestStarter>();
            build?.Invoke(s);
        });
        Loop.Scenes.LoadSceneNow("Test");
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public StarterBehaviour Starter => Singleton<StarterBehaviour>.I!;

    public void Tick(int frames = 1) => Host.Run(frames);

    public void Dispose() => Loop.Dispose();
}
