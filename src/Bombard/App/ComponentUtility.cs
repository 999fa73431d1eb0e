using Bombard.Engine.Scene;

namespace Bombard.App;

/// <summary>Free component helpers the game's code calls by name.</summary>
public static class ComponentUtility
{
    /// <summary>The object's component of type T, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    /// <summary>Same, as an extension so call sites read naturally.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() => component.Owner.GetOrAddComponent<T>();
}
