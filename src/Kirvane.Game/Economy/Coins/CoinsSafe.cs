/*
 * Opens a safe once, when the slicer held by its trigger asks whether a slice is valid. Start
 * hooks Validate to that slicer, and Validate calls Activate and then refuses the cut. Activate
 * lets only the first call start OpenRoutine, which frees the parts, switches the trigger off,
 * waits, and then drops the coins and hides the rays.
 */
using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Economy.Coins;

/// <summary>A coin safe: a strike never cuts it but bursts it open, its parts fall, its rays fade and its coins drop.</summary>
public sealed class CoinsSafe : Behaviour
{
    /// <summary>Safes opened in the run.</summary>
    public const string OpenedCounter = "game.safes_opened";

    public SliceableTrigger? trigger;
    public CoinsDroper? dropper;
    public Rigidbody?[] safeParts = [];
    public SceneObject? rays;
    public Renderer? raysRenderer;
    public float raysFadeDuration = 0.3f;
    public ParticleSystem? boomFX;
    public float dropCoinsDelay = 0.2f;
    public bool isTriggered;

    /// <summary>Outward speed given to the parts as they come loose (0: they only drop).</summary>
    public float burstSpeed;

    private BaseSlicer? _slicer;

    protected override void Start()
    {
        _slicer = trigger?.component;
        if (_slicer != null)
        {
            _slicer.OnValidateSlice += Validate;
        }
    }

    protected override void OnDestroy()
    {
        // The slicer can be destroyed before the safe, so its existence is checked before
        // unhooking.
        if (Component.Exists(_slicer))
        {
            _slicer!.OnValidateSlice -= Validate;
        }
    }

    public void Activate()
    {
        if (isTriggered)
        {
            return;
        }

        // Set before the routine starts, so further strikes during the coin delay neither count
        // nor open the safe again.
        isTriggered = true;
        Engine.Diagnostics.Counters.Add(OpenedCounter);
        StartCoroutine(OpenRoutine());
    }

    /// <summary>
    /// Returning false is what keeps the slicer from cutting the safe; opening it is a side effect
    /// of being asked.
    /// </summary>
    private bool Validate()
    {
        Activate();
        return false;
    }

    private IEnumerator OpenRoutine()
    {
        boomFX?.Play();
        for (var i = 0; i < safeParts.Length; i++)
        {
            var part = safeParts[i];
            if (Component.Exists(part))
            {
                part!.IsKinematic = false;
                if (burstSpeed > 0f)
                {
                    var away = part.Transform.Position - Transform.Position;
                    away.Y = 0f;
                    // Height is dropped so the push is level, and a part straight above or below
                    // the centre takes the safe's forward, as a zero vector cannot be normalized.
                    // An offset of (3, 1, 4) gives (0.6, 0, 0.8), and at burstSpeed 5 the velocity
                    // is (3, 3, 4).
                    var flat = away.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(away) : Transform.Forward;
                    part.Velocity = (flat + System.Numerics.Vector3.UnitY * 0.6f) * burstSpeed;
                }

                part.WakeUp();
            }
        }

        trigger?.GameObject.SetActive(false);
        if (dropCoinsDelay > 0f)
        {
            yield return new WaitForSeconds(dropCoinsDelay);
        }

        dropper?.DropCoins();
        if (rays != null && Component.Exists(raysRenderer) && raysRenderer!.SharedMaterial is { } material)
        {
            var fade = material.TweenAlpha(Material.ColorProperty, 0f, raysFadeDuration);
            var r = rays;
            fade.OnComplete(() => r.SetActive(false));
        }
        else
        {
            rays?.SetActive(false);
        }
    }
}
