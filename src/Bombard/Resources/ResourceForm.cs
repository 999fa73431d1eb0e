namespace Bombard.Resources;

/// <summary>A registered form template, loaded on first use and kept for the run.</summary>
public sealed class ResourceForm : ResourceBase
{
    public const string ResTypeName = "Form";

    public Bombard.Engine.Scene.SceneObject? Form;

    public static void Register() => ResourceManager.AddResourceType(ResTypeName, typeof(ResourceForm));

    public override void Load()
    {
        Form = Templates.Load(ResPath);
        isLoaded = true;
    }
}
