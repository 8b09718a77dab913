/*
 * Tests particle systems, trails and lightning bolts without a window. A HeadlessHost advances the
 * engine loop by 0.02 s a frame, so Run(n) stands for n * 0.02 s and the expected counts and ages
 * follow from that. Effects are set up on new SceneObjects before the first frame runs, then their
 * particles or points are read back. The last two tests destroy one effect and check that the next
 * takes over its buffers without allocating.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Engine.Tests.Rendering;

public sealed class EffectsTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The loop's field initialiser has already run by now, so the host can take it.
    /// </summary>
    public EffectsTests() => _host = new HeadlessHost(_loop, 0.02f);

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void BurstsEmitOncePerCycleAndParticlesDieAtTheirLifetime()
    {
        var o = new SceneObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        // With no steady rate, the burst is the only source and the counts are exact.
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 12)];
        ps.Duration = 1f;
        ps.Looping = false;
        ps.StartLifetime = 0.5f;
        ps.StopAction = EffectStopAction.Destroy;
        _host.Run(1);
        Assert.Equal(12, ps.ParticleCount);
        // Eleven frames make 0.22 s, still within the 0.5 s lifetime, and the burst must not have
        // fired again.
        _host.Run(10);
        Assert.Equal(12, ps.ParticleCount);
        _host.Run(20); // 0.62 s: all of them are past 0.5 s
        Assert.Equal(0, ps.ParticleCount);
        _host.Run(30); // the cycle ends without another burst and the object goes
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void RateGravityStartColourAndSimulationSpace()
    {
        var o = new SceneObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 50f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.GravityModifier = 1f;
        ps.Shape = ParticleShape.Point;
        _host.Run(50); // one second at 50 per second
        // 50 per second for 50 frames is one a frame; the lower bound allows for the last one
        // being held back by rounding.
        Assert.InRange(ps.ParticleCount, 49, 50);
        Assert.True(ps.Particles[0].Position.Y < -3f); // fell for about a second

        ps.StartColor = Color.Red; // applies to particles born from now on
        // Drops the particles born with the earlier colour, so index 0 is one born after the
        // change.
        ps.Clear();
        _host.Run(1);
        Assert.Equal(Color.Red, ps.Particles[0].StartColor);

        // World-space particles stay behind when the emitter moves; local ones come along.
        ps.GravityModifier = 0f;
        ps.Clear();
        _host.Run(1);
        o.Transform.Position = new Vector3(10, 0, 0);
        // No frame has run since the emitter moved, so the particle is still near the origin where
        // it was born.
        Assert.True(ps.Particles[0].Position.X < 1f);
        ps.Space = SimulationSpace.Local;
        ps.Clear();
        _host.Run(1);
        // A local position stays near zero; only after SimulationToWorld does it show the
        // emitter's place at x = 10.
        Assert.True(Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld).X > 9f);
    }

    [Fact]
    public void TrailsDropOldPointsAndLightningSpansItsEnds()
    {
        var o = new SceneObject("blade");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.1f;
        trail.MinVertexDistance = 0.01f;
        for (var i = 0; i < 5; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            _host.Run(1);
        }

        // Each move of 1 is far beyond MinVertexDistance, so every frame lays a point, and the
        // oldest is still younger than 0.1 s.
        Assert.InRange(trail.PointCount, 5, 5);
        _host.Run(10); // standing still: nothing new, the old points age out
        // Ten frames are 0.2 s, twice the lifetime, yet a trail at rest keeps one point.
        Assert.Equal(1, trail.PointCount);

        var bolt = new SceneObject("bolt").AddComponent<LightningBolt>();
        bolt.StartPoint = new Vector3(-2, 1, 0);
        bolt.EndPoint = new Vector3(2, 1, 0);
        bolt.Segments = 10;
        _host.Run(1);
        // Ten segments have eleven points, and the two ends must be met exactly.
        Assert.Equal(11, bolt.Points.Length);
        Assert.Equal(bolt.StartPoint, bolt.Points[0]);
        Assert.Equal(bolt.EndPoint, bolt.Points[^1]);
        // Taken from the middle, as the ends are pinned and would be equal in any path.
        var first = bolt.Points[5];
        _host.Run(5); // past the flicker interval: a new path
        Assert.NotEqual(first, bolt.Points[5]);
    }

    [Fact]
    public void SweptTrailNarrowsTowardTheTipWithAge()
    {
        var o = new SceneObject("blade base");
        var tip = new SceneObject("blade tip");
        tip.Transform.SetParent(o.Transform, worldPositionStays: false);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        var trail = o.AddComponent<TrailRenderer>();
        trail.Tip = tip.Transform;
        trail.Lifetime = 0.2f;
        trail.Taper = 1f;
        trail.MinVertexDistance = 0.01f;
        for (var i = 0; i < 6; i++)
        {
            o.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            _host.Run(1);
        }

        // Oldest first: older points have their base slid further along the blade, the tips stay put.
        trail.GetPoint(0, out var oldBase, out var oldTip, out var oldAge);
        trail.GetPoint(trail.PointCount - 1, out var newBase, out var newTip, out var newAge);
        Assert.True(oldAge > newAge);
        Assert.Equal(1f, oldTip.Y, 3);
        Assert.Equal(1f, newTip.Y, 3);
        // The blade is 1 long and Taper is 1, so the height to which the base has slid equals the
        // age GetPoint reports.
        Assert.InRange(oldBase.Y, oldAge - 0.01f, oldAge + 0.01f);
        Assert.True(oldBase.Y > newBase.Y);

        trail.Taper = 0f; // untapered: a full-width ribbon from base to tip
        // No frame runs after Taper is changed, so it has to be applied when a point is read and
        // not when it is laid.
        trail.GetPoint(0, out oldBase, out _, out _);
        Assert.Equal(0f, oldBase.Y, 3);
    }

    [Fact]
    public void ATrailOnAGoneTrailsBuffersStartsEmptyAndTakesThemWithoutAllocating()
    {
        var gone = new SceneObject("thrown blade");
        var old = gone.AddComponent<TrailRenderer>();
        old.MinVertexDistance = 0.01f;
        // Long enough that none of the eight points ages out, so the old trail leaves filled
        // buffers behind.
        old.Lifetime = 10f;
        for (var i = 0; i < 8; i++)
        {
            gone.Transform.Position = new Vector3(0, i, 0);
            _host.Run(1);
        }

        Assert.Equal(8, old.PointCount);
        SceneObject.Destroy(gone);
        // Destruction needs a frame to take effect before the next trail can have the buffers.
        _host.Run(1);

        var o = new SceneObject("next blade");
        o.Transform.Position = new Vector3(5, 0, 0);
        var trail = o.AddComponent<TrailRenderer>();
        trail.Lifetime = 10f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly and not through the host, so that nothing else in a frame is counted in
        // the allocation check.
        trail.Simulate();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Only the new trail's own starting point may show, none of the eight left in the buffers.
        Assert.Equal(1, trail.PointCount);
        trail.GetPoint(0, out var b, out _, out var age);
        Assert.Equal(new Vector3(5, 0, 0), b);
        Assert.Equal(0f, age);
    }

    [Fact]
    public void ABoltOnAGoneBoltsBuffersDrawsItsOwnPathWithoutAllocating()
    {
        var gone = new SceneObject("gone bolt").AddComponent<LightningBolt>();
        gone.StartPoint = new Vector3(-5, 0, 0);
        gone.EndPoint = new Vector3(5, 0, 0);
        _host.Run(1);
        SceneObject.Destroy(gone.GameObject);
        _host.Run(1);

        var bolt = new SceneObject("bolt").AddComponent<LightningBolt>();
        bolt.StartPoint = new Vector3(0, 2, 0);
        bolt.EndPoint = new Vector3(0, 2, 3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        bolt.Regenerate();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(bolt.Segments + 1, bolt.Points.Length);
        Assert.Equal(bolt.StartPoint, bolt.Points[0]);
        Assert.Equal(bolt.EndPoint, bolt.Points[^1]);
        foreach (var p in bolt.Points)
        {
            // The new bolt runs along z from 0 to 3 at y = 2. The old one lay at y = 0, so a point
            // left over from it would fail the height check.
            Assert.True(MathF.Abs(p.Y - 2f) < 1f && p.Z > -1f && p.Z < 4f, $"{p} strays from the bolt's own ends");
        }
    }
}
