/*
 * Selects the collider RagdollBuilder adds and the RagdollBody measurements it reads.
 */
namespace Kirvane.Content.Characters;

public enum RagdollShape
{
    Capsule,
    Box,
    Sphere,
}
