using System.Numerics;
using Bombard.Editor;

namespace StageGen;

/// <summary>One block of a stage: a box (or an upright barrel for bombs) resting on the platform or on other blocks.</summary>
public sealed record Block(ColliderType Kind, Vector3 Centre, Vector3 Size, bool Barrel = false)
{
    public float Top => Centre.Y + Size.Y / 2f;

    /// <summary>The block as the game's stage writer takes it.</summary>
    public EditorBlock ForWriter() => new(StageFile.KindOf(Kind), Centre, Size, Barrel);
}
