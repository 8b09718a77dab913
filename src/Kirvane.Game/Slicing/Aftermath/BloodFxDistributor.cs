using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Slicing.Aftermath;

/// <summary>
/// Hands out blood effects in the level's blood colour. An effect that has played out is taken off its piece and
/// kept for the next cut, so steady fighting does not copy a new effect per wound.
/// </summary>
public sealed class BloodFxDistributor : Singleton<BloodFxDistributor>
{
    /// <summary>Played-out effects kept for reuse, at most.</summary>
    public const int MaxSpare = 24;

    /// <summary>Effects of each template made at the scene's start, so the first cuts of a fight copy none.</summary>
    public int prewarm = 12;

    public List<Blood?> bloodPrefabs = new();

    private Color _bloodColor = new(0.55f, 0.02f, 0.04f);
    private readonly List<Spawned> _live = new();
    private readonly List<Spawned> _spare = new();

    public Color BloodColor => _bloodColor;

    /// <summary>Effects handed out and still on their pieces.</summary>
    public int LiveCount => _live.Count;

    /// <summary>Effects waiting to be handed out again.</summary>
    public int SpareCount => _spare.Count;

    public void SetBloodColor(Color color) => _bloodColor = color;

    protected override void Start()
    {
        for (var t = 0; t < bloodPrefabs.Count; t++)
        {
            var template = bloodPrefabs[t];
            if (template == null)
            {
                continue;
            }

            for (var i = 0; i < prewarm && _spare.Count < MaxSpare; i++)
            {
                var blood = SceneObject.Instantiate(template, Transform);
                blood.GameObject.SetActive(false);
                for (var p = 0; p < blood.particleSystems.Count; p++)
                {
                    blood.particleSystems[p]?.ReserveParticles();
                }

                _spare.Add(new Spawned(blood, template));
            }
        }
    }

    /// <summary>A copy of a random blood template under <paramref name="parent"/>, or null when there are none.</summary>
    public SceneObject? SpawnRandomBlood(Transform parent)
    {
        if (bloodPrefabs.Count == 0)
        {
            return null;
        }

        var template = bloodPrefabs[Rng.Range(0, bloodPrefabs.Count)];
        if (template == null)
        {
            return null;
        }

        CollectPlayedOut();
        var blood = TakeSpare(template, parent) ?? SceneObject.Instantiate(template, parent);
        blood.SetColor(_bloodColor);
        _live.Add(new Spawned(blood, template));
        return blood.GameObject;
    }

    // A reused effect starts as a copy would: placed like the template under its new parent, then switched on,
    // which plays it from the start.
    private Blood? TakeSpare(Blood template, Transform parent)
    {
        for (var i = _spare.Count - 1; i >= 0; i--)
        {
            var spare = _spare[i];
            if (!Component.Exists(spare.Blood))
            {
                _spare.RemoveAt(i);
                continue;
            }

            if (!ReferenceEquals(spare.Template, template))
            {
                continue;
            }

            _spare.RemoveAt(i);
            var t = spare.Blood.Transform;
            var from = template.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = from.LocalPosition;
            t.LocalRotation = from.LocalRotation;
            t.LocalScale = from.LocalScale;
            spare.Blood.GameObject.SetActive(true);
            return spare.Blood;
        }

        return null;
    }

    private void CollectPlayedOut()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var live = _live[i];
            if (!Component.Exists(live.Blood))
            {
                RemoveAtSwap(_live, i);
                continue;
            }

            if (live.Blood.IsPlaying || _spare.Count >= MaxSpare)
            {
                continue;
            }

            RemoveAtSwap(_live, i);
            live.Blood.GameObject.SetActive(false);
            live.Blood.Transform.SetParent(Transform, worldPositionStays: false);
            _spare.Add(live);
        }
    }

    private static void RemoveAtSwap(List<Spawned> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    private readonly record struct Spawned(Blood Blood, Blood Template);
}
