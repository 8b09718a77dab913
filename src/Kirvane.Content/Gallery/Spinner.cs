using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Gallery;

/// <summary>Turns its object about y and bobs it, so small props show every side.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 60f;
    public float Bob = 0.05f;

    private float _clock;
    private Vector3 _base;

    protected override void Start() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        _clock += LocalTime.DeltaOf(GameObject);
        Transform.LocalRotation = MathEx.AngleAxis(_clock * DegreesPerSecond, Vector3.UnitY);
        Transform.LocalPosition = _base + new Vector3(0, MathF.Sin(_clock * 2f) * Bob, 0);
    }
}
