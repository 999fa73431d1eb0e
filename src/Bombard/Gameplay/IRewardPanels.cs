using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The result panels inside the main form that the reward side of the level flow drives: the victory panel, the
/// box, the diamonds it gives, the new-item tip and offer, the special-bullet panel. As with
/// <see cref="ILevelPanel"/>, the flow says what to show and moves the objects it animates itself.
/// </summary>
public interface IRewardPanels
{
    void ShowVictoryPanel(bool shown);

    /// <summary>The dim behind a panel.</summary>
    void ShowDim(bool shown);

    /// <summary>The new-item offer over the dim, or both gone.</summary>
    void ShowNewItemPanel(bool shown);

    /// <summary>The new-item tip's icon.</summary>
    void SetNewItemTipIcon(string icon);

    /// <summary>The "+n" of the diamonds flying to the counter.</summary>
    void SetDiamondGain(int gain);

    SceneObject? VictoryPanel { get; }

    SceneObject? NewItemPanel { get; }

    SceneObject? SuperFirePanel { get; }

    SceneObject? NewItemTip { get; }

    SceneObject? Box { get; }

    SceneObject? DiamondFly { get; }

    SceneObject? DiamondCounter { get; }
}
