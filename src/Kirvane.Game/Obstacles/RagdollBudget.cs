using System.Numerics;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Obstacles;

/// <summary>
/// How many blast victims fall as physics ragdolls at once. Stepping a dozen-limbed ragdoll costs the physics far
/// more than anything else in a blast, so a crowd gets <see cref="Slots"/> ragdolls, handed to the victims nearest
/// the camera (where a tumbling body is seen best); the rest play their death clip where they stand. A slot frees
/// when its ragdoll comes to rest (or is switched off or destroyed) and goes to the next blast's victims: one that
/// already started its death clip stays animated, as switching it to a ragdoll halfway through would jerk.
/// </summary>
public static class RagdollBudget
{
    /// <summary>
    /// Ragdolls falling at once. At 14 the blast of three barrels among sixty steps in well under the frame's
    /// physics share; the far ones are animated and few players tell them from ragdolls amid the smoke.
    /// </summary>
    public const int DefaultSlots = 14;

    private static readonly List<RagdollObject> Falling = new(DefaultSlots * 2);

    // The scene the slots were handed out in: a scene load gives the whole budget back, even where the old scene's
    // bodies are not destroyed (yet).
    private static CancellationToken _scene;
    private static CancellationToken _warmed;

    // The scene whose unload empties the slots: a budget nobody asks again after the last blast of a level would
    // otherwise hold that level's fallen bodies, and through them the whole unloaded scene, for the rest of the run.
    private static CancellationToken _releaseOnUnload;

    /// <summary>How long the warm-up keeps the bodies under physics: a few steps at any frame rate.</summary>
    public const float WarmSeconds = 0.06f;

    public static int Slots { get; set; } = DefaultSlots;

    /// <summary>Ragdolls this budget handed out that are still falling.</summary>
    public static int InUse
    {
        get
        {
            Prune();
            return Falling.Count;
        }
    }

    /// <summary>
    /// Takes a slot for <paramref name="ragdoll"/> when one is free (true), or says the victim should stay animated.
    /// A ragdoll that already falls keeps its slot (true again).
    /// </summary>
    public static bool TryTake(RagdollObject? ragdoll)
    {
        if (!Component.Exists(ragdoll))
        {
            return false;
        }

        Prune();
        if (Falling.Contains(ragdoll!))
        {
            return true;
        }

        if (Falling.Count >= Slots)
        {
            return false;
        }

        Falling.Add(ragdoll!);
        if (_scene != _releaseOnUnload && _scene.CanBeCanceled)
        {
            _releaseOnUnload = _scene;
            _scene.UnsafeRegister(static _ => Falling.Clear(), null);
        }

        return true;
    }

    /// <summary>
    /// Once per scene, before any blast: puts as many ragdolls as the budget holds under physics for a few steps
    /// (without gravity, so nobody sags), so the physics grows its contact and island storage now and the first
    /// blast among a crowd does not.
    /// </summary>
    public static void WarmUp(IObstacleRoom? room)
    {
        var scene = Await.SceneToken;
        if (room == null || scene == _warmed || !scene.CanBeCanceled)
        {
            return;
        }

        _warmed = scene;
        var enemies = room.GetAliveEnemies();
        var warming = new List<RagdollObject>(Slots);
        for (var i = 0; i < enemies.Count && warming.Count < Slots; i++)
        {
            var ragdoll = Component.Exists(enemies[i]) ? enemies[i].RagdollObject : null;
            if (Component.Exists(ragdoll) && !ragdoll!.IsActive)
            {
                ragdoll.SetWarming(true);
                warming.Add(ragdoll);
            }
        }

        if (warming.Count > 0)
        {
            EndWarmUp(warming, scene).Forget("ragdoll warm-up");
        }
    }

    private static async Task EndWarmUp(List<RagdollObject> warming, CancellationToken scene)
    {
        await Await.SecondsUnscaled(WarmSeconds, scene);
        for (var i = 0; i < warming.Count; i++)
        {
            if (Component.Exists(warming[i]))
            {
                warming[i].SetWarming(false);
            }
        }
    }

    /// <summary>Where victims are ranked from: the player camera, else the main camera, else <paramref name="fallback"/>.</summary>
    public static Vector3 Viewpoint(Vector3 fallback)
    {
        var camera = PlayerCamera.I?.GetMainCamera;
        if (!Component.Exists(camera))
        {
            camera = Camera.Main;
        }

        return Component.Exists(camera) ? camera!.Transform.Position : fallback;
    }

    private static void Prune()
    {
        var scene = Await.SceneToken;
        if (scene != _scene || scene.IsCancellationRequested)
        {
            Falling.Clear();
            _scene = scene;
        }

        for (var i = Falling.Count - 1; i >= 0; i--)
        {
            var r = Falling[i];
            if (!Component.Exists(r) || !r.IsActive)
            {
                Falling.RemoveAt(i);
            }
        }
    }
}
