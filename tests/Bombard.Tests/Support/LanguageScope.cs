using Bombard.Lang;

namespace Bombard.Tests.Support;

/// <summary>Shows another language until disposed (games shared by a test class would keep it otherwise).</summary>
public sealed class LanguageScope : IDisposable
{
    private readonly string _before = Strings.Current;

    private LanguageScope(string language) => Strings.Switch(language);

    public static LanguageScope Use(string language) => new(language);

    public void Dispose() => Strings.Switch(_before);
}
