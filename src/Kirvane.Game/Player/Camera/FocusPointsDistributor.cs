using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Player.Camera;

/// <summary>
/// The focus points of the living enemies near the player. The camera aims toward their weighted centre: each point
/// weighs <c>maxFindNearbyDistance − distance</c>, kept within [0.01, maxFindNearbyDistance], so far points still
/// pull a little instead of dropping out.
/// </summary>
public sealed class FocusPointsDistributor : Singleton<FocusPointsDistributor>
{
    private const float MIN_WEIGHT = 0.01f;

    private readonly List<FocusPoint> _points = new();

    public float maxFindNearbyDistance = 10f;

    /// <summary>Declared for listeners of the nearest point; the camera polls instead, so nothing raises it.</summary>
#pragma warning disable CS0067
    public event Action<FocusPoint> OnNearestPointChanged = static _ => { };
#pragma warning restore CS0067

    public int Count => _points.Count;

    public void AddToHandling(FocusPoint point)
    {
        if (point != null && !_points.Contains(point))
        {
            _points.Add(point);
        }
    }

    public void RemoveFromHandling(FocusPoint point) => _points.Remove(point);

    public bool RecalculateNearbyPoint(Vector3 relativePoint, out Vector3 point)
    {
        point = Vector3.Zero;
        var sum = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < _points.Count; i++)
        {
            var p = _points[i];
            // A destroyed enemy may not have been removed yet; its marker no longer has a place to look at.
            if (!Component.Exists(p))
            {
                continue;
            }

            var x = p.Transform.Position;
            var w = MathEx.Clamp(maxFindNearbyDistance - Vector3.Distance(relativePoint, x), MIN_WEIGHT, MathF.Max(maxFindNearbyDistance, MIN_WEIGHT));
            sum += w * x;
            total += w;
        }

        if (total <= 0f)
        {
            return false;
        }

        point = sum / total;
        return true;
    }
}
