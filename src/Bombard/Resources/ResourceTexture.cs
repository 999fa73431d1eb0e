namespace Bombard.Resources;

/// <summary>A registered texture (its encoded bytes; the renderer uploads it), loaded on first use and kept for the run.</summary>
public sealed class ResourceTexture : ResourceBase
{
    public const string ResTypeName = "Texture";

    public byte[]? ResTexture;

    public static void Register() => ResourceManager.AddResourceType(ResTypeName, typeof(ResourceTexture));

    public override void Load()
    {
        ResTexture = Templates.LoadTexture(ResPath);
        isLoaded = true;
    }
}
