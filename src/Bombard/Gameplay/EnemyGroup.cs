using Bombard.App;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>Names and lists the blocks of one stage; the level flow removes a block from the list when it dies.</summary>
public sealed class EnemyGroup : Component
{
    public bool deaded;

    public List<EnemyControl> enemys = [];

    // Looked up once for the stage rather than by every falling block every frame.
    private PlatformBox? _platform;

    /// <summary>The platform this stage stands on, once there is one.</summary>
    internal PlatformBox? Platform => _platform ??= PlatformBox.Find();

    protected override void AfterClone()
    {
        enemys = [];
        _platform = null;
    }

    /// <summary>
    /// Collects every block below the stage, hidden ones included, in hierarchy order, and renames each to its
    /// index so that the death report ("0", "1", ...) is unique within the stage.
    /// </summary>
    public void GetEnemys()
    {
        enemys.Clear();
        var all = Owner.GetComponentsInChildren<EnemyControl>(includeInactive: true);
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Owner.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            all[i].Stage = this;
            enemys.Add(all[i]);
        }
    }
}

/// <summary>The platform's top and its box, which a block measures its fall over the edge against.</summary>
internal sealed record PlatformBox(SceneObject Platform, BoxCollider Box)
{
    public static PlatformBox? Find() =>
        GameEntry.gameEntry?.tuopan?.Find("base") is { } platform && platform.GetComponent<BoxCollider>() is { } box ? new(platform, box) : null;
}
