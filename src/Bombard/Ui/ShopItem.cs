using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Ui;

/// <summary>The shared widgets of a shop entry, without behaviour.</summary>
public sealed class ShopItem : Component
{
    public Sprite? icon;
    public Sprite? unlcok;
    public Label? zuanshi;
    public SceneObject? zuanshiObj;
}
