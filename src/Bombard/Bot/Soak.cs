namespace Bombard.Bot;

public sealed class Soak
{
    public int Stages { get; set; } = 30;
    public int Seed { get; set; } = 1;
    public string OutDir { get; set; } = "bot";
    public TextWriter Out { get; set; } = TextWriter.Null;
    public sealed record Result(bool Passed);
    public Result Run() => new(false);
}
