namespace Ostravel.Engine.Rendering;

/// <summary>
/// The built-in shapes, centred on their object: a 1-unit box, a sphere of diameter 1, a cylinder and a
/// capsule of diameter 1 and height 2 along y, and a 1×1 plane in x/z facing up.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
