namespace Bombard.Ui;

/// <summary>The purchase a tip box confirms.</summary>
public delegate void BuyOk();
