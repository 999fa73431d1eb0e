using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>
/// A two-row tip box inside a form. A row whose text is "0" is hidden (the unlock box passes "0" for a
/// requirement the item does not have). The purchase callback stays set after use, so confirming the box again
/// buys the item that asked last once more.
/// </summary>
public sealed class MainMessageBox : Component
{
    public SceneObject? up;
    public Label? tips1;
    public SceneObject? down;
    public Label? tips2;
    public Grid? grid;
    /// <summary>Optional marks at the end of the rows: a tick for a requirement met, a cross for one missing.</summary>
    public Sprite? upMark;
    public Sprite? downMark;
    public BuyOk? buy;

    protected override void AfterClone() => buy = null;

    public void ShowTips(string tip1, string tip2)
    {
        // The flows pass table keys for words and plain texts for numbers ("6/5", a price).
        LangText.Show(tips1, tip1);
        LangText.Show(tips2, tip2);
        grid?.Reposition();
        up?.SetActive(tip1 != "0");
        down?.SetActive(tip2 != "0");
        Owner.SetActive(true);
        UiMotion.PopIn(Owner);
    }

    /// <summary>Ticks or crosses the two rows (boxes without marks ignore it).</summary>
    public void Mark(bool upMet, bool downMet)
    {
        SetMark(upMark, upMet);
        SetMark(downMark, downMet);
    }

    private static void SetMark(Sprite? mark, bool met)
    {
        if (mark is null) return;
        mark.SpriteName = met ? "check" : "close";
        mark.Owner.SetActive(true);
    }

    public void HideTips() => Owner.SetActive(false);

    public void SureTips()
    {
        Owner.SetActive(false);
        buy?.Invoke();
    }
}
