using System.Numerics;

namespace StageGen;

/// <summary>The kinds of block a stage is built from; the number is the game's block kind.</summary>
public enum Kind
{
    Plain = 0,
    Glass = 1,
    Bomb = 2,
    Stone = 3,
}

/// <summary>One block of a stage: a box (or an upright barrel for bombs) resting on the platform or on other blocks.</summary>
public sealed record Block(Kind Kind, Vector3 Centre, Vector3 Size, float YawDegrees = 0f, bool Barrel = false)
{
    public float Top => Centre.Y + Size.Y / 2f;
}
