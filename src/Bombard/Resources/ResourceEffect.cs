namespace Bombard.Resources;

/// <summary>A registered object template (an effect), loaded on first use and kept for the run.</summary>
public sealed class ResourceEffect : ResourceBase
{
    public const string ResTypeName = "Effect";

    public Bombard.Engine.Scene.SceneObject? effect;

    public static void Register() => ResourceManager.AddResourceType(ResTypeName, typeof(ResourceEffect));

    public override void Load()
    {
        effect = Templates.Load(ResPath);
        isLoaded = true;
    }
}
