// Stand-in for the tip box that the main form's owner is building. It carries exactly the members the
// failure panel uses and is removed when the real MainMessageBox lands.
#pragma warning disable CA1051, IDE1006
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Ui;

/// <summary>Two-row tip box inside a form; a row whose text is "0" is hidden.</summary>
public class MainMessageBox : Component
{
    public SceneObject? up;
    public Label? tips1;
    public SceneObject? down;
    public Label? tips2;
    public Grid? grid;

    public void ShowTips(string tip1, string tip2)
    {
        if (tips1 is not null) tips1.Text = tip1;
        if (tips2 is not null) tips2.Text = tip2;
        grid?.Reposition();
        up?.SetActive(tip1 != "0");
        down?.SetActive(tip2 != "0");
        Owner.SetActive(true);
    }

    public void HideTips() => Owner.SetActive(false);

    public void SureTips() => HideTips();
}
