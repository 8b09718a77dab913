using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// A particle emitter simulated on the CPU by the engine's effects system (late in the frame) and drawn as
/// camera-facing quads. Emission by rate and bursts per cycle; lifetime, speed and size picked per particle;
/// size and colour over the lifetime; gravity; birth shapes; local or world simulation; scaled or unscaled time.
/// <see cref="StartColor"/> may be changed at run time and applies to particles born afterwards.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly List<ParticleSystem> ActiveList = new();
    private static readonly RandomSource Random = new(0x5EED);

    public Material? Material;
    public float Duration = 1f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public FloatRange StartLifetime = 1f;
    public FloatRange StartSpeed = 2f;
    public FloatRange StartSize = 0.15f;
    public Color StartColor = Color.White;

    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt;

    /// <summary>Size multiplier at birth and at death (linear in between).</summary>
    public float SizeOverLifetimeStart = 1f;
    public float SizeOverLifetimeEnd = 1f;

    /// <summary>Multiplies the start colour over the lifetime (null: constant).</summary>
    [NotCopied]
    public Gradient? ColorOverLifetime;

    /// <summary>Multiple of world gravity (9.81 m/s² down).</summary>
    public float GravityModifier;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = [];
    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle = 25f;
    public Vector3 ShapeBoxSize = Vector3.One;
    public SimulationSpace Space = SimulationSpace.World;
    public bool UseUnscaledTime;
    public int MaxParticles = 256;
    public EffectStopAction StopAction;

    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _emitAccumulator;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private bool _ranSinceFinish;

    /// <summary>Every enabled particle system on an active object.</summary>
    public static IReadOnlyList<ParticleSystem> AllSystems => ActiveList;

    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles still alive after a stop.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (positions in <see cref="Space"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The matrix that takes particle positions to the world (identity for world space).</summary>
    public Matrix4x4 SimulationToWorld => Space == SimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>Like <see cref="SimulationToWorld"/>, where the emitter is drawn this frame (it may ride a physics body).</summary>
    public Matrix4x4 DrawSimulationToWorld => Space == SimulationSpace.Local ? Transform.DrawMatrix : Matrix4x4.Identity;

    public void Play()
    {
        if (_playing && _emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _ranSinceFinish = true;
        _cycleTime = 0f;
        _nextBurst = 0;
        _emitAccumulator = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Makes the particle buffer now, so that the first burst (in a busy frame) allocates nothing.</summary>
    public void ReserveParticles() => EnsureCapacity();

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        _ranSinceFinish |= count > 0;
        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(ref _particles[_count++], toWorld);
        }
    }

    /// <summary>Advances the system by one frame; called by the effects system.</summary>
    public void Simulate()
    {
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }

        if (_emitting)
        {
            EmitFor(dt);
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        var drag = MathF.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_playing && _count == 0 && _ranSinceFinish)
        {
            _ranSinceFinish = false;
            Finish();
        }
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        var t = p.Life01;
        size = p.StartSize * (SizeOverLifetimeStart + (SizeOverLifetimeEnd - SizeOverLifetimeStart) * t);
        color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
    }

    private void EmitFor(float dt)
    {
        EnsureCapacity();
        var toWorld = Transform.LocalToWorldMatrix;
        var duration = MathF.Max(0.01f, Duration);
        var end = _cycleTime + dt;

        while (_nextBurst < Bursts.Length && Bursts[_nextBurst].Time <= MathF.Min(end, duration))
        {
            var n = Bursts[_nextBurst].Count;
            for (var i = 0; i < n && _count < _particles.Length; i++)
            {
                Spawn(ref _particles[_count++], toWorld);
            }

            _nextBurst++;
        }

        _emitAccumulator += MathF.Max(0f, RateOverTime) * dt;
        while (_emitAccumulator >= 1f)
        {
            _emitAccumulator -= 1f;
            if (_count < _particles.Length)
            {
                Spawn(ref _particles[_count++], toWorld);
            }
        }

        _cycleTime = end;
        if (_cycleTime >= duration)
        {
            if (Looping)
            {
                _cycleTime -= duration;
                _nextBurst = 0;
            }
            else
            {
                _emitting = false;
                _playing = false;
            }
        }
    }

    private void Spawn(ref Particle p, Matrix4x4 toWorld)
    {
        Vector3 pos;
        Vector3 dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = Random.OnUnitSphere();
                pos = dir * (ShapeRadius * MathF.Cbrt(Random.Value));
                break;
            case ParticleShape.Hemisphere:
                dir = Random.OnUnitSphere();
                dir.Y = MathF.Abs(dir.Y);
                pos = dir * (ShapeRadius * MathF.Cbrt(Random.Value));
                break;
            case ParticleShape.Cone:
            {
                var disc = Random.InsideUnitCircle() * ShapeRadius;
                pos = new Vector3(disc.X, disc.Y, 0f);
                var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathEx.Deg2Rad);
                var off = Random.InsideUnitCircle() * spread;
                dir = Vector3.Normalize(new Vector3(off.X, off.Y, 1f));
                break;
            }

            case ParticleShape.Box:
                pos = new Vector3(Random.Range(-0.5f, 0.5f) * ShapeBoxSize.X, Random.Range(-0.5f, 0.5f) * ShapeBoxSize.Y, Random.Range(-0.5f, 0.5f) * ShapeBoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = Random.OnUnitSphere();
                break;
        }

        var vel = dir * StartSpeed.Pick(Random);
        if (Space == SimulationSpace.World)
        {
            pos = Vector3.Transform(pos, toWorld);
            vel = Vector3.TransformNormal(vel, toWorld);
        }

        p.Position = pos;
        p.Velocity = vel;
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, StartLifetime.Pick(Random));
        p.StartSize = StartSize.Pick(Random);
        p.Rotation = Random.Range(0f, 360f);
        p.StartColor = StartColorAlt.HasValue ? Color.Lerp(StartColor, StartColorAlt.Value, Random.Value) : StartColor;
    }

    private void EnsureCapacity()
    {
        var max = Math.Clamp(MaxParticles, 1, 100_000);
        if (_particles.Length != max)
        {
            var grown = Buffers.Take(max);
            _count = Math.Min(_count, max);
            Array.Copy(_particles, grown, _count);
            Buffers.Give(_particles);
            _particles = grown;
        }
    }

    // Effects are copied and destroyed with every hit (blood, sparks): their particle buffers go round instead of
    // being made anew each time. Main thread.
    private static readonly ArrayShelf<Particle> Buffers = new(32);

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Buffers.Give(_particles);
        _particles = [];
        _count = 0;
    }

    private void Finish()
    {
        switch (StopAction)
        {
            case EffectStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case EffectStopAction.Destroy:
                SceneObject.Destroy(GameObject);
                break;
        }
    }

    protected internal override void OnEnable()
    {
        ActiveList.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        ActiveList.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
    }
}
