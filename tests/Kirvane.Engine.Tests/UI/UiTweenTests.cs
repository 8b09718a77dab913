/*
 * Runs colour, alpha, fill and position tweens side by side on one image until they finish, then
 * destroys the image during another tween. The fixture's fixed 1/60 s ticks advance them, so
 * durations translate directly into frame counts.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Xunit;

namespace Kirvane.Engine.Tests.UI;

public sealed class UiTweenTests
{
    [Fact]
    public void FadesColoursFillsAndMovesReachTheirEndAndDieWithTheirObject()
    {
        using var f = new UiFixture();
        var img = f.Box("img", null, Vector2.Zero, new Vector2(100, 100));
        var group = img.GameObject.AddComponent<CanvasGroup>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0f;
        img.TweenColor(Color.Red.WithAlpha(0.5f), 0.2f, Ease.Linear);
        group.TweenAlpha(0f, 0.2f);
        img.TweenFill(1f, 0.2f);
        img.RectTransform.TweenAnchoredPosition(new Vector2(50, -20), 0.2f);
        // 0.2 s takes 12 frames; 20 leave a margin, after which the end values must be exact.
        for (var i = 0; i < 20; i++)
        {
            f.Frame(new Vector2(10, 10), false);
        }

        Assert.Equal(Color.Red.WithAlpha(0.5f), img.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(new Vector2(50, -20), img.RectTransform.AnchoredPosition);

        // The counter is static, so compare against its value now instead of zero.
        var errors = Kirvane.Engine.Diagnostics.Log.ErrorCount;
        var fading = img.TweenAlpha(1f, 1f);
        Assert.True(fading.IsActive);
        Kirvane.Engine.Core.SceneObject.Destroy(img.GameObject);
        // Five frames cover about 0.08 s of the 1 s fade, so it can't have become inactive by
        // finishing.
        for (var i = 0; i < 5; i++)
        {
            f.Frame(new Vector2(10, 10), false); // the linked tween goes with the object, without errors
        }

        Assert.False(fading.IsActive);
        Assert.Equal(errors, Kirvane.Engine.Diagnostics.Log.ErrorCount);
    }
}
