using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Hosting;

/// <summary>A plain lit box drawn by <see cref="PlaceholderRenderer"/> until real renderers exist.</summary>
public sealed class PlaceholderBox : Component
{
    /// <summary>Edge lengths before the transform's scale.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>RGBA, 0–1.</summary>
    public Vector4 Color = new(0.9f, 0.6f, 0.3f, 1f);
}
