namespace Covershot.Engine.Rendering;

/// <summary>The shapes a <see cref="Mesh"/> is generated from.</summary>
public enum PrimitiveType
{
    /// <summary>A box of <see cref="Mesh.size"/>, centred.</summary>
    Box,

    /// <summary>A sphere of <see cref="Mesh.radius"/>.</summary>
    Sphere,

    /// <summary>A capsule along Y: <see cref="Mesh.height"/> from end to end, <see cref="Mesh.radius"/> round.</summary>
    Capsule,

    /// <summary>A closed cylinder along Y: <see cref="Mesh.height"/> high, <see cref="Mesh.radius"/> round.</summary>
    Cylinder,

    /// <summary>A flat rectangle in XZ facing up, <see cref="Mesh.size"/> X by Z.</summary>
    Plane,

    /// <summary>A flat rectangle in XY facing -Z (towards a camera looking along +Z), <see cref="Mesh.size"/> X by Y.</summary>
    Quad,
}
