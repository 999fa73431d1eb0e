using Bombard.Engine.Scene;

namespace Bombard.App;

/// <summary>Keeps its object across scene changes, then removes itself (the object stays).</summary>
public sealed class NoDestory : Component
{
    protected override void OnCreate()
    {
        Owner.SurvivesSceneChange = true;
        DestroySelf();
    }
}
