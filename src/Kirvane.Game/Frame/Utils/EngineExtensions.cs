using System.Numerics;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Physics;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Frame.Utils;

/// <summary>Helpers over physics bodies, UI graphics and animators.</summary>
public static class EngineExtensions
{
    public static void RemoveAllVelocity(this Rigidbody body)
    {
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Replaces only the alpha of the element's colour.</summary>
    public static void SetAlpha(this Graphic element, float alpha)
    {
        var c = element.Color;
        c.A = alpha;
        element.Color = c;
    }

    public static bool ContainsParameter(this Animator animator, int parameterHash) => animator.HasParameter(parameterHash);
}
