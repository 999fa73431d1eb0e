namespace Bombard.Ui;

/// <summary>What a button in a box does, and so how it looks.</summary>
public enum ChoiceKind
{
    /// <summary>Go ahead: yes, buy, play on.</summary>
    Confirm,
    /// <summary>Leave the level, the screen or the game.</summary>
    Leave,
    /// <summary>No: close the box, nothing changes.</summary>
    Cancel,
}

/// <summary>
/// One look for each kind of choice in every box: confirm is green with a tick, leave red with the home
/// sign, cancel grey with a cross. The form builder and the message box that restyles its button both read it.
/// </summary>
public static class ChoiceLook
{
    public static (string Face, string Icon) Of(ChoiceKind kind) => kind switch
    {
        ChoiceKind.Confirm => ("btn_green", "check"),
        ChoiceKind.Leave => ("btn_red", "home"),
        _ => ("btn_grey", "close"),
    };
}
