namespace Bombard.Ui;

/// <summary>An empty form kept for a future personal-information screen.</summary>
public sealed class PersonalInformationForm : UIFormLogic;
