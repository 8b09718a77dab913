/*
 * Checks how a Joystick turns pointer, keyboard and gamepad input into a direction vector. Build
 * lays out a stick with its background and handle in a UiFixture. The tests then feed frames, tick
 * the loop and read Direction straight afterwards. InputState and the display are static, so each
 * test disposes the fixture it gets back in the tuple, which resets both.
 */
using System.Numerics;
using Kirvane.Engine.Input;
using Kirvane.Engine.UI;
using Xunit;

namespace Kirvane.Engine.Tests.UI;

public sealed class JoystickTests
{
    // A 200-unit background at the centre of a half-size window: its radius is 50 px.
    private static (UiFixture F, Joystick Stick) Build(float deadZone = 0f)
    {
        var f = new UiFixture(540, 960);
        var area = f.Box("area", null, Vector2.Zero, new Vector2(1080, 1920));
        var bg = f.Element("bg", area.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var handle = f.Element("handle", bg.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        var stick = area.GameObject.AddComponent<Joystick>();
        stick.Background = bg;
        stick.Handle = handle;
        stick.DeadZone = deadZone;
        // An idle frame in a corner, away from the stick, runs a first layout so that screen
        // positions exist before a test presses anything.
        f.Frame(new Vector2(10, 10), false);
        return (f, stick);
    }

    [Theory]
    [InlineData(25f, 0f, 0f, 0.5f, 0f)] // half the radius to the right
    [InlineData(0f, 50f, 0f, 0f, 1f)] // full deflection up
    [InlineData(300f, 0f, 0f, 1f, 0f)] // beyond the rim clamps to 1
    [InlineData(5f, 0f, 0.2f, 0f, 0f)] // inside the dead zone
    public void DirectionIsTheOffsetOverTheRadius(float dx, float dy, float deadZone, float ex, float ey)
    {
        var (f, stick) = Build(deadZone);
        using (f)
        {
            // Centre of the 540×960 window in pixels, which is also where the background sits.
            var centre = new Vector2(270, 480);
            f.Frame(centre, true);
            // The press starts at the centre, so this second held frame supplies the whole offset:
            // 25 px over the 50 px radius gives 0.5.
            f.Frame(centre + new Vector2(dx, dy), true);
            Assert.True(Vector2.Distance(new Vector2(ex, ey), stick.Direction) < 1e-3f, $"got {stick.Direction}");
            // The handle moves in reference units, where the radius is 100, so a direction of 0.5
            // puts it at 50.
            Assert.True(Vector2.Distance(new Vector2(ex, ey) * 100f, stick.Handle!.AnchoredPosition) < 0.1f);
            f.Frame(centre + new Vector2(dx, dy), false);
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        }
    }

    [Fact]
    public void KeysDriveItWhileNoFingerHoldsItAndTheSwitchTurnsItOff()
    {
        var (f, stick) = Build();
        using (f)
        {
            // Fed by hand because UiFixture.Frame builds an InputFrame without keys and would
            // overwrite these.
            var frame = new InputFrame { PointerPosition = new Vector2(10, 10), PointerInside = true };
            frame.SetKey(Key.W, true);
            frame.SetKey(Key.D, true);
            InputState.Feed(frame);
            f.Loop.Tick(1f / 60f);
            // W and D together must give a diagonal of length 1, not the 1.414 of two added unit
            // axes.
            Assert.True(MathF.Abs(stick.Direction.Length() - 1f) < 1e-4f);
            Assert.True(stick.Direction.X > 0 && stick.Direction.Y > 0);

            // Direction must drop to zero inside this call, since no tick follows it.
            stick.SetControlEnabled(false);
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.False(stick.Background!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void AScreenPointBecomesTheBackgroundsAnchoredPosition()
    {
        var (f, stick) = Build();
        using (f)
        {
            var p = new Vector2(100, 700);
            stick.Background!.AnchoredPosition = stick.ScreenPointToAnchoredPosition(p);
            f.Events.Layout();
            Assert.True(Vector2.Distance(p, stick.Background.ScreenCenter) < 0.01f, $"got {stick.Background.ScreenCenter}");
        }
    }

    [Theory]
    [InlineData(0.08f, 0.05f, 0f, 0f, 0f)]    // a resting stick's noise does not walk
    [InlineData(0.3f, 0f, 0.4f, 0f, 0f)]      // inside the joystick's own dead zone
    [InlineData(0.6f, 0.2f, 0f, 0.6f, 0.2f)]  // passes through like a finger's deflection
    [InlineData(0.9f, 0.9f, 0f, 0.7071f, 0.7071f)] // a corner is clamped to length 1
    public void AGamepadStickWalksWithTheJoysticksDeadZone(float x, float y, float deadZone, float ex, float ey)
    {
        var (f, stick) = Build(deadZone);
        using (f)
        {
            // The pointer is not held here. The 0.08, 0.05 case has length 0.094 and must read as
            // zero even with DeadZone at 0, so a floor applies besides the joystick's own setting.
            InputState.Feed(new InputFrame { GamepadConnected = true, GamepadStick = new Vector2(x, y) });
            f.Loop.Tick(1f / 60f);
            Assert.True(Vector2.Distance(new Vector2(ex, ey), stick.Direction) < 1e-3f, $"got {stick.Direction}");
        }

        InputState.Reset();
    }
}
