using Kirvane.Engine.Core;

namespace Kirvane.Engine.Tests.Core;

/// <summary>Copies a tree from its Awake and destroys one from its OnDestroy: tree walks inside tree walks.</summary>
public sealed class Nester : Behaviour
{
    public SceneObject? SpawnOnAwake;

    public SceneObject? DestroyOnDestroy;

    public SceneObject? Spawned;

    protected internal override void Awake()
    {
        if (SpawnOnAwake != null)
        {
            Spawned = SceneObject.Instantiate(SpawnOnAwake);
        }
    }

    protected internal override void OnDestroy() => SceneObject.DestroyImmediate(DestroyOnDestroy);
}
