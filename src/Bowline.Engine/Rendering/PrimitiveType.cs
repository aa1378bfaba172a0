namespace Bowline.Engine.Rendering;

/// <summary>
/// Built-in shapes, centred on the object's origin and about one unit big:
/// Cube 1x1x1; Sphere diameter 1; Cylinder and Cone diameter 1, height 1 along y (the cone's
/// tip up); Capsule diameter 1, height 2 along y (a unit-high capsule would be a sphere);
/// Plane 1x1 on XZ facing up; Quad 1x1 on XY facing -z (towards a camera looking along +z);
/// Torus outer diameter 1 on XZ with a tube radius of 0.15.
/// </summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
    Torus,
}
