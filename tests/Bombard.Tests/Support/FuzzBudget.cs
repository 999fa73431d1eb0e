using System.Globalization;

namespace Bombard.Tests.Support;

/// <summary>
/// How many generated inputs each fuzz test runs. The default suite runs the counts the tests name (10⁴ for the
/// main parsers); BOMBARD_FUZZ_SCALE=10 runs ten times as many (10⁵) for a longer, separate run.
/// </summary>
public static class FuzzBudget
{
    public const string Variable = "BOMBARD_FUZZ_SCALE";

    public static int Scale { get; } =
        int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 1;

    public static int Inputs(int byDefault) => checked(byDefault * Scale);
}
