using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;

namespace Kirvane.Content.Gallery;

/// <summary>Keeps a UI text over a point in the world (hidden when the point is behind the camera or off screen).</summary>
public sealed class WorldLabel : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0, 0.3f, 0);
    public Text? Text;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (Text == null || cam == null || Target == null || Target.IsDestroyed)
        {
            return;
        }

        var v = cam.WorldToViewportPoint(Target.Position + Offset);
        var visible = v.Z > 0.2f && v.X > -0.1f && v.X < 1.1f && v.Y > -0.1f && v.Y < 1.1f;
        Text.Alpha = visible ? 1f : 0f;
        var rt = Text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(v.X, v.Y);
        rt.AnchoredPosition = Vector2.Zero;
    }
}
