using Bombard.App;
using Bombard.Engine.Effects;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Lang;

/// <summary>
/// Puts a table text on the label (or 3D label) of its object: the key a template names, or a key and its
/// arguments that code sets through <see cref="Set(Label?, string, object?[])"/>. The text is written again
/// whenever the object is shown and whenever the language changes, so an open screen follows a switch.
/// A label that code gives a plain text (a number, a name) through <see cref="Plain(Label?, string)"/> drops its key.
/// </summary>
public sealed class LangText : Component
{
    private static readonly GameState<HashSet<LangText>> ShownState = new(static () => []);
    private static HashSet<LangText> Shown => ShownState.Value;
    private static readonly GameState<bool> ListeningState = new();
    private static bool _listening
    {
        get => ListeningState.Value;
        set => ListeningState.Value = value;
    }

    /// <summary>The table key; empty for a label that shows plain text.</summary>
    public string Key { get; set; } = "";

    private object?[] _args = [];

    public IReadOnlyList<object?> Args => _args;

    protected override void AfterClone() => _args = [.. _args];

    protected override void OnEnable()
    {
        Listen();
        Shown.Add(this);
        Apply();
    }

    protected override void OnDisable() => Shown.Remove(this);

    protected override void OnDestroy() => Shown.Remove(this);

    /// <summary>Writes the text of <see cref="Key"/> in the current language (nothing for an empty key).</summary>
    public void Apply()
    {
        if (Key.Length == 0) return;
        WriteOwn(_args is [int n] ? Strings.Format(Key, n) : Strings.Format(Key, _args));
    }

    /// <summary>Shows the text of <paramref name="key"/> with <paramref name="args"/> on <paramref name="label"/>, now and after a switch.</summary>
    public static void Set(Label? label, string key, params object?[] args)
    {
        if (label is not null) Set(label.Owner, key, args);
    }

    /// <summary>The same for the label or 3D label of <paramref name="obj"/>.</summary>
    public static void Set(SceneObject? obj, string key, params object?[] args)
    {
        if (obj is null) return;
        var t = obj.GetOrAddComponent<LangText>();
        t.Key = key;
        t._args = args;
        t.WriteOwn(Strings.Format(key, args));
    }

    /// <summary>
    /// As <see cref="Set(Label?, string, object?[])"/> with one number (a count the play screen shows after every
    /// shot): nothing is formatted or boxed when the label already shows that key with that number.
    /// </summary>
    public static void Set(Label? label, string key, int value)
    {
        if (label is not null) Set(label.Owner, key, value);
    }

    /// <summary>The same for the label or 3D label of <paramref name="obj"/>.</summary>
    public static void Set(SceneObject? obj, string key, int value)
    {
        if (obj is null) return;
        var t = obj.GetComponent<LangText>();
        if (t is not null && t.Shows(key, value)) return;
        t ??= obj.AddComponent<LangText>();
        t.Key = key;
        t._args = (uint)value < SmallNumbers.Length ? SmallNumbers[value] : [value];
        t.WriteOwn(Strings.Format(key, value));
    }

    // The arguments of a small count, boxed once (nothing writes into a component's arguments).
    private static readonly object?[][] SmallNumbers = [.. Enumerable.Range(0, Strings.NumberTextsKept).Select(static n => new object?[] { n })];

    // The text this component last wrote: a label showing another one was written by someone else since.
    private string? _written;

    private bool Shows(string key, int value)
    {
        if (_written is null || !string.Equals(Key, key, StringComparison.Ordinal) || _args is not [int shown] || shown != value) return false;
        var ui = Owner.GetComponent<Label>();
        var world = Owner.GetComponent<WorldLabel>();
        return (ui is not null || world is not null) && (ui is null || ReferenceEquals(ui.Text, _written)) &&
               (world is null || ReferenceEquals(world.Text, _written));
    }

    private void WriteOwn(string text)
    {
        Write(Owner, text);
        _written = text;
    }

    /// <summary>
    /// Shows <paramref name="keyOrText"/> as a table text when it is a key (what the flows pass to notices and
    /// boxes), else as plain text (a requirement such as "6/5", a price).
    /// </summary>
    public static void Show(Label? label, string keyOrText)
    {
        if (label is null) return;
        if (Strings.IsKey(keyOrText)) Set(label, keyOrText);
        else Plain(label, keyOrText);
    }

    /// <summary>Shows a text that is not from the tables (numbers, names): the label keeps it across a switch.</summary>
    public static void Plain(Label? label, string text)
    {
        if (label is not null) Plain(label.Owner, text);
    }

    /// <summary>The same for the label or 3D label of <paramref name="obj"/>.</summary>
    public static void Plain(SceneObject? obj, string text)
    {
        if (obj is null) return;
        if (obj.GetComponent<LangText>() is { } t)
        {
            t.Key = "";
            t._args = [];
            t._written = null;
        }
        Write(obj, text);
    }

    private static void Write(SceneObject obj, string text)
    {
        if (obj.GetComponent<Label>() is { } ui) ui.Text = text;
        if (obj.GetComponent<WorldLabel>() is { } world) world.Text = text;
    }

    private static void Listen()
    {
        if (_listening) return;
        _listening = true;
        Strings.Changed += RefreshShown;
        Bombard.App.SingletonRegistry.Track(static () =>
        {
            Shown.Clear();
            _listening = false;
        });
    }

    // Hidden labels take the new language when they are shown again (OnEnable).
    private static void RefreshShown()
    {
        foreach (var t in Shown.ToArray())
            if (!t.IsDestroyed) t.Apply();
    }
}
