namespace Bombard.Ui;

/// <summary>A message box button's action.</summary>
public delegate void MessageBoxCallback(object[] args);
