/*
 * Distinguishes boxes and spheres from other shapes; Other is the default.
 */
namespace Kirvane.Engine.Physics;

internal enum ShapeKind
{
    Other,
    Box,
    Sphere,
}
