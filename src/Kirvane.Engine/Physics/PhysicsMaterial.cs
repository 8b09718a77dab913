namespace Kirvane.Engine.Physics;

/// <summary>
/// Surface properties of a collider. A body made of several colliders uses the material of its first solid
/// collider (the solver keeps one friction and bounciness per body); a contact uses the larger friction and the
/// larger bounciness of the two bodies.
/// </summary>
[Serializable]
public sealed class PhysicsMaterial
{
    public string Name = "Material";

    /// <summary>Coulomb friction coefficient (0 = ice).</summary>
    public float Friction = 0.6f;

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float Bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(string name, float friction, float bounciness)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }
}
