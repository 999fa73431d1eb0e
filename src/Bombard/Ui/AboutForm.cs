namespace Bombard.Ui;

/// <summary>An empty form kept for a future "about" screen.</summary>
public sealed class AboutForm : UIFormLogic;
