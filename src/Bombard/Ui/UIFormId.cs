namespace Bombard.Ui;

/// <summary>Form identifiers; forms are addressed by name, these are kept for reference.</summary>
public enum UIFormId
{
    Undefined = 0,
    MenuForm = 1,
    ShopForm = 2,
    RankingForm = 3,
    SettlementForm = 4,
}
