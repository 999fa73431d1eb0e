namespace Bombard.Resources;

/// <summary>A registered audio clip (its asset path when it exists), loaded on first use and kept for the run.</summary>
public sealed class ResourceAudio : ResourceBase
{
    public const string ResTypeName = "Audio";

    public string? audioClip;

    public static void Register() => ResourceManager.AddResourceType(ResTypeName, typeof(ResourceAudio));

    public override void Load()
    {
        audioClip = Templates.ResolveClip(ResPath);
        isLoaded = true;
    }
}
