namespace Bombard.Lang;

/// <summary>
/// A table text used as an argument of another ("Progress can't be saved: {0}" with the reason): formatted
/// when the outer text is, so both follow a switch of language.
/// </summary>
public sealed class Phrase(string key, params object?[] args)
{
    public string Key { get; } = key;

    public override string ToString() => Strings.Format(Key, args);
}
