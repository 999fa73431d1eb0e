using Bombard.Engine.Hosting;

namespace Bombard.Tests.Smoke;

/// <summary>
/// A test that needs a display. Without one it is skipped on a developer machine, but in CI (CI=true) it
/// runs and fails, because there a missing virtual display is a broken setup, not a reason to skip.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public DisplayFactAttribute()
    {
        if (!WindowHost.HasDisplay() && !InCi) Skip = "no display: run under xvfb-run to include this test";
    }
}

/// <summary>A table of cases that needs a display, skipped or failed the way <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!WindowHost.HasDisplay() && !DisplayFactAttribute.InCi) Skip = "no display: run under xvfb-run to include this test";
    }
}
