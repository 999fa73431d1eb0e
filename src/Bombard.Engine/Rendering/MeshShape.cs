namespace Bombard.Engine.Rendering;

/// <summary>The meshes a renderer can draw: generated ones of unit size, or <see cref="Custom"/> vertex data.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Custom,
}
