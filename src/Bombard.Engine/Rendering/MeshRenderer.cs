using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform, scaled by <see cref="Size"/>. The look comes from
/// <see cref="Material"/> when one is set, else from <see cref="Color"/>, <see cref="Texture"/> and
/// <see cref="Transparent"/>. Transparent renderers are drawn after opaque ones, far to near, without writing depth,
/// and cast no shadow. Disabling the component hides the object.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Mesh { get; set; } = MeshShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Colour Color { get; set; } = Colour.White;
    public bool Transparent { get; set; }
    /// <summary>Asset path of a texture (PNG), multiplied by the colour.</summary>
    public string? Texture { get; set; }
    public Material? Material { get; set; }
    /// <summary>Asset path of a material, loaded when the renderer is first switched on and no <see cref="Material"/> is set.</summary>
    public string? MaterialPath { get; set; }
    /// <summary>Vertex data for <see cref="MeshShape.Custom"/>.</summary>
    public MeshData? CustomMesh { get; set; }
    public bool CastShadows { get; set; } = true;
    /// <summary>Draw the soft darker face borders of a toy block (boxes only; off for floors and walls).</summary>
    public bool Bevel { get; set; } = true;

    internal int RenderIndex { get; set; } = -1;
    internal float SortDistance { get; set; }

    public Colour EffectiveColour => Material?.Colour ?? Color;
    public string? EffectiveTexture => Material?.Texture ?? Texture;
    public bool IsTransparent => (Material?.Transparent ?? Transparent) || EffectiveColour.A < 255;

    /// <summary>Object-to-world matrix of the drawn mesh (System.Numerics convention).</summary>
    public Matrix4x4 ModelMatrix()
    {
        var local = Matrix4x4.CreateScale(Size);
        // Raylib's cylinders and cones stand on y = 0; ours are centred like the colliders.
        if (Mesh is MeshShape.Cylinder or MeshShape.Cone) local = Matrix4x4.CreateTranslation(0, -0.5f, 0) * local;
        return local * Transform.WorldMatrix;
    }

    protected override void OnEnable()
    {
        if (Material is null && !string.IsNullOrEmpty(MaterialPath)) Material = Material.Load(World, MaterialPath);
        RenderSystem.Of(World).AddRenderer(this);
    }

    protected override void OnDisable() => Owner.World?.GetSystem<RenderSystem>()?.RemoveRenderer(this);

    protected override void AfterClone() => RenderIndex = -1;
}
