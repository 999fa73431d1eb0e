namespace Bombard.Resources;

/// <summary>A registered object template (a model), loaded on first use and kept for the run.</summary>
public sealed class ResourceModel : ResourceBase
{
    public const string ResTypeName = "Model";

    public Bombard.Engine.Scene.SceneObject? model;

    public static void Register() => ResourceManager.AddResourceType(ResTypeName, typeof(ResourceModel));

    public override void Load()
    {
        model = Templates.Load(ResPath);
        isLoaded = true;
    }
}
