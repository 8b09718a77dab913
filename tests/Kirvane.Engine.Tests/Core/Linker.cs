/*
 * Gives ObjectCopyTests one component with references inside and outside its tree, nested
 * settings, delegates and private fields, each of which the copy must treat by its own rule.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Tests.Core;

[Serializable]
public sealed class LinkerSettings
{
    public int Power = 1;
    public Transform? Anchor;
}

public sealed class Linker : Behaviour
{
    public Transform? Inside;
    public SceneObject? Outside;
    public object? Asset;
    public List<Component> Many = new();
    public Transform[] Bones = [];
    public LinkerSettings Settings = new();
    public int Number;
    public Action? Callback;
    public event Action? Fired;

    [Authored]
    private float _authoredSecret;

    /// <summary>
    /// Lacks the Authored attribute, so a copy starts with 0 here whatever the source held.
    /// </summary>
    private float _runtimeOnly;

    public float AuthoredSecret { get => _authoredSecret; set => _authoredSecret = value; }

    public float RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }

    public bool HasFiredSubscribers => Fired != null;

    public void Subscribe(Action a) => Fired += a;
}
