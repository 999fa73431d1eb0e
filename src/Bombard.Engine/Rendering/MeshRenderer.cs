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
    /// <summary>Inside the camera's view when the render system last culled.</summary>
    internal bool InView { get; set; } = true;
    /// <summary>The pose last put into the shadow map, rounded to what it can show.</summary>
    internal int ShadowPose { get; set; }

    /// <summary>Whether the mesh's bounding sphere, placed by <paramref name="model"/>, reaches into <paramref name="frustum"/>.</summary>
    internal bool Overlaps(in Frustum frustum, in Matrix4x4 model)
    {
        // Custom meshes may reach anywhere from their pivot; they are few, so they are always drawn.
        if (Mesh == MeshShape.Custom) return true;
        // Raylib's cylinders and cones stand on y = 0 to 1, the others are centred; every one fits a unit cube.
        var centre = Mesh is MeshShape.Cylinder or MeshShape.Cone ? Vector3.Transform(new Vector3(0, 0.5f, 0), model) : model.Translation;
        float r2 = new Vector3(model.M11, model.M12, model.M13).LengthSquared() + new Vector3(model.M21, model.M22, model.M23).LengthSquared()
            + new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        return frustum.Sees(centre, 0.5f * MathF.Sqrt(r2));
    }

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
