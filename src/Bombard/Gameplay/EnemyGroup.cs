using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>Names and lists the blocks of one stage; the level flow removes a block from the list when it dies.</summary>
public sealed class EnemyGroup : Component
{
    public bool deaded;

    public List<EnemyControl> enemys = [];

    protected override void AfterClone() => enemys = [];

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
            enemys.Add(all[i]);
        }
    }
}
