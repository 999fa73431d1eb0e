using Bombard.Data;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The platform's boss dress (its second child, "bossDeco": a banner on two poles behind the structure) is up
/// while a boss stage is played. The big-level victory hides the platform's second child, so the dress comes
/// down with the boss while the platform's own trim stays.
/// </summary>
public sealed class BossDecoration : Component
{
    public const string ChildName = "bossDeco";

    private bool _onBoss;

    protected override void OnUpdate()
    {
        var gd = GameData.Instance;
        bool onBoss = gd.bossLvName is { Length: > 0 } boss && boss != "0" && gd.LvNames.Count == 0 && gd.curLevelName == boss;
        if (onBoss == _onBoss) return;
        _onBoss = onBoss;
        // Up when the boss stage comes, down when the next stage replaces it (the victory hides it first).
        Owner.Find(ChildName)?.SetActive(onBoss);
    }
}
