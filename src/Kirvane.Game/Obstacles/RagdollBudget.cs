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
        return true;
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
