namespace Bombard.Resources;

/// <summary>A registered material, loaded on first use and kept for the run.</summary>
public sealed class ResourceMaterial : ResourceBase
{
    public const string ResTypeName = "Material";

    public Bombard.Engine.Rendering.Material? ResMaterial;

    public static void Register() => ResourceManager.AddResourceType(ResTypeName, typeof(ResourceMaterial));

    public override void Load()
    {
        ResMaterial = Templates.LoadMaterial(ResPath);
        isLoaded = true;
    }
}
