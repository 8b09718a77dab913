/*
 * Carries a shot fired by GalleryActor, which sets Velocity right after adding the component; at 6
 * units a second for 1.5 seconds it covers about 9 units.
 */
using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Content.Gallery;

/// <summary>A gallery shot: flies straight and disappears after a while.</summary>
public sealed class GalleryBullet : Behaviour
{
    public Vector3 Velocity;
    public float Lifetime = 1.5f;

    private float _age;

    protected override void Update()
    {
        var dt = LocalTime.DeltaOf(GameObject);
        Transform.Position += Velocity * dt;
        _age += dt;
        if (_age >= Lifetime)
        {
            SceneObject.Destroy(GameObject);
        }
    }
}
