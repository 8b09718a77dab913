/*
 * Gives each physics test its own engine, with an empty scene loaded and its physics world at
 * hand. Tests add objects through the helpers or directly, call Steps to advance the simulation,
 * then query World. Disposing shuts the engine down and restores the layers.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>A running engine with one empty live scene and helpers to drop colliders into it.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        // Layers is static state that outlives a scene, so it is reset here and again on disposal
        // to keep one test's layers out of the next.
        Layers.Reset();
        Loop = EngineSetup.CreateDefault();
        Loop.FixedDeltaMode = true;
        Loop.Scenes.Register("PhysicsTest", _ => { });
        Loop.Scenes.LoadSceneNow("PhysicsTest");
        // The world belongs to the active scene, so the scene has to be loaded before this line.
        World = PhysicsWorld.Of(Loop.Scenes.Active);
    }

    public EngineLoop Loop { get; }

    public PhysicsWorld World { get; }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.Tick(Kirvane.Engine.Timing.Time.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Without dynamic no Rigidbody is added and the box is static geometry. Size is the full edge
    /// length, unlike the half extents that box queries take.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool dynamic = false, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (dynamic)
        {
            o.AddComponent<Rigidbody>();
        }

        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool dynamic = false, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (dynamic)
        {
            o.AddComponent<Rigidbody>();
        }

        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>A 40 × 1 × 40 floor whose top is at y = 0.</summary>
    public BoxCollider Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public void Dispose()
    {
        // The engine goes first, so its shutdown still sees the layers it ran with.
        Loop.Dispose();
        Layers.Reset();
    }
}
