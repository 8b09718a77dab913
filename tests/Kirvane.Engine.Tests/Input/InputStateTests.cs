/*
 * Feeds hand-made input frames to the static InputState and reads back what it derives: key and
 * pointer edges, the pointer's delta, a touch imitated by the mouse, and the keyboard axis. Each
 * Feed stands for one frame, and edges come from the difference to the frame fed before, so the
 * order of the calls is part of each test.
 */
using System.Numerics;
using Kirvane.Engine.Input;
using Xunit;

namespace Kirvane.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    /// <summary>
    /// The state is static and outlives a test instance, so it is cleared both before and after
    /// each test.
    /// </summary>
    public InputStateTests() => InputState.Reset();

    public void Dispose() => InputState.Reset();

    [Fact]
    public void EdgesLastExactlyOneFrameAndTheMouseActsAsOneFinger()
    {
        var f = new InputFrame { PointerPosition = new Vector2(10, 20), PointerInside = true };
        InputState.Feed(f);
        Assert.Equal(0, InputState.TouchCount);

        f.PointerHeld = true;
        f.SetKey(Key.Escape, true);
        InputState.Feed(f);
        Assert.True(InputState.PointerPressedThisFrame);
        Assert.True(InputState.GetKeyDown(Key.Escape));
        Assert.Equal(TouchPhase.Began, InputState.GetTouch(0).Phase);

        f.PointerPosition = new Vector2(15, 30);
        // The button is still held, so the press edge is gone while the touch lives on. The delta
        // is (15, 30) - (10, 20) = (5, 10), and the press position stays where the hold began.
        InputState.Feed(f);
        Assert.False(InputState.PointerPressedThisFrame);
        Assert.False(InputState.GetKeyDown(Key.Escape));
        Assert.True(InputState.GetKey(Key.Escape));
        Assert.Equal(new Vector2(5, 10), InputState.PointerDelta);
        Assert.Equal(TouchPhase.Moved, InputState.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 20), InputState.PressPosition);

        f.PointerHeld = false;
        f.SetKey(Key.Escape, false);
        InputState.Feed(f);
        Assert.True(InputState.PointerReleasedThisFrame);
        Assert.True(InputState.GetKeyUp(Key.Escape));
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).Phase);
        // Feeding the same released frame again ends the touch: it stays readable as Ended for one
        // frame and is then no longer counted.
        InputState.Feed(f);
        Assert.Equal(0, InputState.TouchCount);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.A, Key.D, Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.Up, Key.S }, 0f, 0f)]
    public void KeyboardAxisIsAtMostOneLong(Key[] keys, float x, float y)
    {
        // Letters and arrows add up per axis and opposites cancel, so A, D and Down leave (0, -1).
        // W and D give (1, 1), which is shortened to length 1, or 0.7071 each.
        var f = new InputFrame();
        foreach (var k in keys)
        {
            f.SetKey(k, true);
        }

        InputState.Feed(f);
        Assert.True(Vector2.Distance(new Vector2(x, y), InputState.KeyboardAxis) < 1e-3f);
    }
}
