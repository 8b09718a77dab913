namespace Kirvane.Engine.Core;

/// <summary>
/// Calls a handler whenever a scene of the current engine loop unloads. For objects that outlive scenes (run-long
/// singletons, plain services) and must let go of what the scene going away gave them. <see cref="Follow"/> is cheap
/// and may be called on every use: it subscribes to the current loop's scene manager once, and moves over when the loop
/// changes (tests start loops of their own).
/// </summary>
public sealed class SceneUnloadHook(Action<Scene> handler)
{
    private readonly Action<Scene> _handler = handler;
    private SceneManager? _scenes;

    public void Follow()
    {
        var scenes = EngineLoop.Current?.Scenes;
        if (ReferenceEquals(scenes, _scenes))
        {
            return;
        }

        Release();
        _scenes = scenes;
        if (scenes != null)
        {
            scenes.SceneUnloading += _handler;
        }
    }

    public void Release()
    {
        if (_scenes != null)
        {
            _scenes.SceneUnloading -= _handler;
            _scenes = null;
        }
    }
}
