using System.Numerics;

namespace Bombard.Engine.Rendering;

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
