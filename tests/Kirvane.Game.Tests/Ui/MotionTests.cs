/*
 * Tests small UI animation and display widgets on a bare canvas: an animated button, a counter, a
 * bouncer, a mover and a fill bar. Widgets are built in code and configured through their public
 * fields before they are started or initialised. Those that move are then stepped through
 * simulated time and checked by where they end up.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui.Motion;
using Xunit;

namespace Kirvane.Game.Tests.Ui;

public sealed class MotionTests : IDisposable
{
    private readonly CanvasScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private void Wait(float seconds) => _ui.Wait(seconds);

    /// <summary>
    /// Adds a two-phase scaling animation whose total length is first + second.
    /// </summary>
    private static Bouncer Pop(SceneObject on, float first, float second)
    {
        var b = on.AddComponent<Bouncer>();
        b.firstScalingTime = first;
        b.secondScalingTime = second;
        return b;
    }

    [Fact]
    public void AShownButtonTakesPressesOnceItsFirstShowAnimationHasFinished()
    {
        var button = ScreensFixture.Button("button", null!);
        var clicks = 0;
        button.OnClick += () => clicks++;
        var quick = Pop(button.GameObject.CreateChild("quick"), 0.05f, 0.05f);
        var slow = Pop(button.GameObject.CreateChild("slow"), 0.5f, 0.5f);
        // The slow animation is listed first on purpose. The quick one ends after 0.05 + 0.05 =
        // 0.1 seconds and the slow one after 1 second, so the press accepted at 0.2 shows that the
        // earliest to finish unlocks the button, not the first in the list.
        button.OnShowAnimations = [slow, quick];

        button.Show();
        Assert.False(button.Press());
        Wait(0.2f);
        Assert.True(button.Press());
        Assert.Equal(1, clicks);

        button.Hide();
        Assert.False(button.GameObject.ActiveSelf);
        // Hiding locks the button again, so a press on it is refused.
        Assert.False(button.Press());
    }

    /// <summary>
    /// At zero the icon disappears unless isVisibleWhileZero is set, and the zero icon appears only
    /// if both flags are set and the count is 0. A count of 2 with both flags shows the normal icon
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, false, false)]
    [InlineData(false, false, 3, true, false)]
    [InlineData(true, false, 0, true, false)]
    [InlineData(true, true, 0, true, true)]
    [InlineData(true, true, 2, true, false)]
    public void TheCounterHidesAtZeroUnlessToldToStay(bool visibleWhileZero, bool zeroIcon, int count, bool iconShown, bool zeroIconShown)
    {
        var root = RectTransform.Create("counter", null);
        var counter = root.GameObject.AddComponent<RectCounter>();
        counter.countText = RectTransform.Create("text", root.Transform).GameObject.AddComponent<Text>();
        counter.bouncingObj = RectTransform.Create("icon", root.Transform).GameObject;
        counter.zeroCountIcon = RectTransform.Create("zero", root.Transform).GameObject;
        counter.zeroCountIcon.SetActive(false);
        counter.isVisibleWhileZero = visibleWhileZero;
        counter.isUseZeroIcon = zeroIcon;

        counter.ChangeCount(count);

        Assert.Equal(iconShown, counter.bouncingObj.ActiveSelf);
        Assert.Equal(zeroIconShown, counter.zeroCountIcon.ActiveSelf);
        // The text is compared only while the icon is visible; what a hidden counter holds is left
        // open.
        if (iconShown)
        {
            Assert.Equal(count.ToString(), counter.countText.Content);
        }
    }

    /// <summary>
    /// Stopping does not freeze the scale where it is: the bouncer returns to its start scale of 1,
    /// or carries on to the next extreme, here the maximum of 1.2 because it was still growing.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1.2f)]
    public void ABouncerAskedToStopEndsAtItsStartOrAtTheNextExtreme(bool useStartScaleStop, float endScale)
    {
        var rect = RectTransform.Create("bouncing", null);
        var bouncer = rect.GameObject.AddComponent<RectBouncer>();
        bouncer.bounceRect = rect;
        bouncer.animationTime = 0.4f;
        bouncer.maxScale = 1.2f;
        bouncer.minScale = 0.8f;
        bouncer.useStartScaleStop = useStartScaleStop;

        bouncer.Play();
        // This is an eighth of the 0.4 second animation time, so the stop request arrives in the
        // middle of the first movement.
        Wait(0.05f);
        bouncer.Stop();
        Wait(1f);

        Assert.False(bouncer.IsRunning);
        Assert.Equal(endScale, rect.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void PlayingAMoverTwiceKeepsOneMotion()
    {
        var rect = RectTransform.Create("moving", null);
        var mover = rect.GameObject.AddComponent<RectMover>();
        mover.moveRect = rect;
        mover.moveType = RectMoveType.Horizontal;
        mover.speed = 100f;
        mover.maxPos = 1000f;
        mover.Init();
        mover.Play();
        mover.Play();
        Wait(1f);
        // One motion at speed 100 covers about 100 units in a second; two running together would
        // reach about 200. The limit of 1000 is too far away to affect the result.
        Assert.InRange(rect.AnchoredPosition.X, 90f, 102f);
    }

    /// <summary>
    /// Amounts are clamped to 0 and 1, so -0.5 gives 0 and 3 gives 1. A bar of type None reports 0
    /// whatever it is given.
    /// </summary>
    [Theory]
    [InlineData(FillTypes.Horizontal, -0.5f, 0f)]
    [InlineData(FillTypes.Horizontal, 0.25f, 0.25f)]
    [InlineData(FillTypes.Horizontal, 3f, 1f)]
    [InlineData(FillTypes.Vertical, 1.5f, 1f)]
    [InlineData(FillTypes.Vertical, 0.4f, 0.4f)]
    [InlineData(FillTypes.None, 0.7f, 0f)]
    public void AFillBarClampsItsAmountAndOneWithoutATypeIgnoresIt(FillTypes type, float amount, float shown)
    {
        var root = RectTransform.Create("bar", null);
        var bar = root.GameObject.AddComponent<CustomFillRect>();
        bar.fillType = type;
        bar.fillRect = RectTransform.Create("fill", root.Transform, new Vector2(400f, 20f));
        bar.fillImage = bar.fillRect.GameObject.AddComponent<Image>();
        bar.fillImage.Type = ImageType.Filled;
        // The error count is shared across tests, so the comparison is relative: Init logs one
        // error for a bar without a type and none otherwise.
        var errors = Log.ErrorCount;
        bar.Init();
        Assert.Equal(type == FillTypes.None ? errors + 1 : errors, Log.ErrorCount);

        bar.Fill(amount);

        Assert.Equal(shown, bar.GetFillAmount(), 3);
        // The height keeps its 20 units for every type, vertical bars included.
        Assert.Equal(20f, bar.fillRect.SizeDelta.Y);
    }
}
