using System.Globalization;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>Small helpers the result panels share: culture-free numbers and null-safe widget writes.</summary>
internal static class ResultText
{
    public static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Fmt(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>A text that is not from the tables (a number, a name).</summary>
    public static void Set(Label? label, string text) => LangText.Plain(label, text);

    /// <summary>A table text, kept in step with the language.</summary>
    public static void SetKey(Label? label, string key, params object?[] args) => LangText.Set(label, key, args);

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
