using Kirvane.Engine.Core;

namespace Kirvane.Engine.Physics;

// Objects kept across a scene load leave the unloading scene's world for the world of the scene they now belong to.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Moves bodies, colliders and joints whose objects now belong to another scene (kept across loads) into
    /// that scene's world; called before this world's scene unloads.
    /// </summary>
    internal void MigrateForeign(Scene owner)
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i];
            if (ForeignWorld(rb.GameObject, owner) is { } to)
            {
                Unregister(rb);
                to.Register(rb);
            }
        }

        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (ForeignWorld(c.GameObject, owner) is { } to)
            {
                Unregister(c);
                to.Register(c);
            }
        }

        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (ForeignWorld(j.GameObject, owner) is { } to)
            {
                j.MoveTo(to);
            }
        }
    }

    /// <summary>The world of <paramref name="go"/>'s scene when that is a live scene other than <paramref name="owner"/>.</summary>
    private static PhysicsWorld? ForeignWorld(SceneObject go, Scene owner)
    {
        var scene = go.Scene;
        return scene != null && scene != owner && !scene.IsUnloaded ? Of(scene) : null;
    }
}
