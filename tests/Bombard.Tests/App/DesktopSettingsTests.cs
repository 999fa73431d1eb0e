/*
 * Writes a settings file, loads it, saves it and loads it again, to check that the three-state
 * antialiasing choice comes through unchanged.
 */
using Bombard.App;
using Bombard.Tests.Support;

namespace Bombard.Tests.App;

public sealed class DesktopSettingsTests
{
    /// <summary>
    /// Null means that no choice was made. A missing key gives null, and so does a value of the
    /// wrong type such as "yes", which must not make the load fail. Saving must not turn null into
    /// false.
    /// </summary>
    [Theory]
    [InlineData("""{"Antialiasing": true}""", true)]
    [InlineData("""{"Antialiasing": false}""", false)]
    [InlineData("""{"ReducedMotion": true}""", null)]
    [InlineData("""{"Antialiasing": "yes"}""", null)]
    public void Antialiasing_is_on_off_or_left_to_the_renderer_and_survives_a_save(string json, bool? expected)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, DesktopSettings.FileName), json);
        var loaded = DesktopSettings.Load(dir.Path);
        Assert.Equal(expected, loaded.Antialiasing);

        loaded.Save(dir.Path);
        Assert.Equal(expected, DesktopSettings.Load(dir.Path).Antialiasing);
    }
}
