/*
 * Flips between two mirrored states: OpenLevel hides the level buttons and shows the return button
 * and tuopanpos, and ReturnMain undoes that and hands the cannon to GameControl.
 */
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.Ui;

/// <summary>The debug level picker: any level button loads the next stage, return takes the cannon back.</summary>
public sealed class DemoFrom : UIFormLogic
{
    public SceneObject? levelBtn;
    public SceneObject? returnBtn;
    public Transform? tuopanpos;

    private void OpenLevel()
    {
        levelBtn?.SetActive(false);
        returnBtn?.SetActive(true);
        tuopanpos?.Owner.SetActive(true);
        // No level number is passed, so OpenOneLevel and OpenTenLevel have the same effect;
        // without a GameControl instance only the visibility changes.
        GameControl.Instance?.LoadLV();
    }

    public void OpenOneLevel() => OpenLevel();
    public void OpenTwoLevel() => OpenLevel();
    public void OpenThreeLevel() => OpenLevel();
    public void OpenFourLevel() => OpenLevel();
    public void OpenFiveLevel() => OpenLevel();
    public void OpenSixLevel() => OpenLevel();
    public void OpenSevenLevel() => OpenLevel();
    public void OpenEightLevel() => OpenLevel();
    public void OpenNineLevel() => OpenLevel();
    public void OpenTenLevel() => OpenLevel();

    public void ReturnMain()
    {
        levelBtn?.SetActive(true);
        returnBtn?.SetActive(false);
        tuopanpos?.Owner.SetActive(false);
        // This flag is static and OpenLevel leaves it alone, so firing stays off until other code
        // sets it, as BattleForm does on reopening the main form.
        GunControl.CanFire = false;
        GameControl.Instance?.PaoTuiHui();
    }
}
