/*
 * Checks the displacement that TestPlayerController.Step computes from the stick, the camera and
 * the elapsed time, without a scene.
 */
using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Player;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class MovementTests
{
    [Theory]
    // deflection, sensitivity, expected distance in one second at speed 4
    [InlineData(0.005f, 1f, 0f, false)]
    [InlineData(0.5f, 1f, 1f, true)] // 1 · 0.25 · 4
    [InlineData(0.5f, 2f, 2f, true)]
    [InlineData(1f, 2f, 4f, true)] // capped at the speed
    public void DeflectionSetsTheSpeedQuadratically(float deflection, float sensitivity, float distance, bool moves)
    {
        // The distance is min(1, sensitivity · deflection²) · speed · time: 2 · 0.25 · 4 = 2, and
        // 2 · 1 is capped at 1, giving 4. A deflection of 0.005 counts as no movement.
        var step = TestPlayerController.Step(new Vector2(0f, deflection), Quaternion.Identity, 4f, sensitivity, 1f, out var m);
        Assert.Equal(moves, m);
        Assert.Equal(distance, step.Length(), 4);
    }

    [Fact]
    public void ForwardOnTheStickIsTheCamerasHorizontalFacing()
    {
        var camera = MathEx.FromEuler(30f, 90f, 0f); // looking down and to the right
        // Speed 2 for 0.5 s covers 1. The camera's pitch must neither shorten the step nor push it
        // downwards.
        var step = TestPlayerController.Step(new Vector2(0f, 1f), camera, 2f, 1f, 0.5f, out _);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), step) < 1e-4f, step.ToString());
    }
}
