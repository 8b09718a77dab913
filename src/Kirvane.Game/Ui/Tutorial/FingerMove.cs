using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Tutorial;

/// <summary>
/// Moves a hand round a figure of eight (a lemniscate of Gerono) about <see cref="offset"/>, for as long as it is
/// asked to and its object stays switched on.
/// </summary>
public sealed class FingerMove : Behaviour
{
    public RectTransform? hand;
    public Vector2 offset;
    public float scaleX = 2f;
    public float scaleY = 2f;

    /// <summary>Radians per second along the figure.</summary>
    public float speed = 1f;

    private Coroutine? _routine;

    public bool IsPlaying => _routine is { IsDone: false };

    public void Play()
    {
        if (IsPlaying || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        _routine = StartCoroutine(Move());
    }

    public void Stop()
    {
        if (_routine != null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
    }

    protected override void OnDisable() => Stop();

    /// <summary>Where the hand stands at angle <paramref name="theta"/>.</summary>
    public static Vector2 PointAt(float theta, Vector2 offset, float scaleX, float scaleY) =>
        new(MathF.Cos(theta) * scaleX + offset.X, MathF.Sin(theta) * MathF.Cos(theta) * scaleY + offset.Y);

    private IEnumerator Move()
    {
        var theta = 0f;
        while (true)
        {
            theta += Time.UnscaledDeltaTime * speed;
            if (theta > MathF.Tau)
            {
                // Keeps the angle small so a menu left open for hours does not lose precision.
                theta -= MathF.Tau;
            }

            if (hand != null && !hand.IsDestroyed)
            {
                hand.AnchoredPosition = PointAt(theta, offset, scaleX, scaleY);
            }

            yield return null;
        }
    }
}
