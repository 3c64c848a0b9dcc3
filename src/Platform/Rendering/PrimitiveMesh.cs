namespace Platform.Rendering;

/// <summary>
/// The generated shapes a <see cref="MeshRenderer"/> can draw, centred on the object's origin:
/// box 1x1x1; sphere diameter 1; cylinder and capsule height 2 (Y), radius 0.5;
/// cone height 1 (base at y -0.5, tip at y 0.5), base radius 0.5; plane 10x10 on XZ facing +Y.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
