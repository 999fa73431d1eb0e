using System.Globalization;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Ui;

/// <summary>Small helpers the result panels share: culture-free numbers and null-safe widget writes.</summary>
internal static class ResultText
{
    public static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Fmt(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>The sprite of a widget given as a sprite, a component or an object (forms differ in how they hold it).</summary>
    public static Sprite? SpriteOf(object? holder) => holder switch
    {
        Sprite s => s,
        SceneObject o => o.GetComponent<Sprite>(),
        Component c => c.Owner.GetComponent<Sprite>(),
        _ => null,
    };

    /// <summary>The label of a widget given as a label, a component or an object.</summary>
    public static Label? LabelOf(object? holder) => holder switch
    {
        Label l => l,
        SceneObject o => o.GetComponent<Label>() ?? o.GetComponentInChildren<Label>(),
        Component c => c.Owner.GetComponent<Label>(),
        _ => null,
    };
}
