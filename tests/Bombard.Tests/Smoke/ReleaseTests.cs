using Bombard.App;

namespace Bombard.Tests.Smoke;

/// <summary>A release is a folder: the executable and its BuildRes beside it.</summary>
public sealed class ReleaseTests
{
    /// <summary>What is left of BuildRes in the copied release (null: no folder at all), and what the message must name.</summary>
    public static TheoryData<string[]?, string> Damaged => new()
    {
        { null, "no BuildRes folder" },
        { ["Scenes/Start.json", "Config/settings.json", "UI/atlas_index.txt"], "UI/atlas.png missing" },
        { [], "Scenes/Start.json, Config/settings.json, UI/atlas.png, UI/atlas_index.txt missing" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_release_started_without_its_assets_says_what_is_missing_and_exits_2(string[]? kept, string message)
    {
        var dir = Directory.CreateTempSubdirectory("bombard-release-").FullName;
        try
        {
            // The game's own files without the packaged assets, as a player who copied out only the program has them.
            foreach (var name in new[] { "Bombard.dll", "Bombard.Engine.dll", "Bombard.runtimeconfig.json", "Bombard.deps.json", "Raylib-cs.dll", "Jitter2.dll" })
                File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(dir, name));
            if (kept is not null)
            {
                var root = Path.Combine(dir, "BuildRes");
                Directory.CreateDirectory(root);
                foreach (var f in kept)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
                    File.WriteAllText(Path.Combine(root, f), "");
                }
            }
            var (exit, stdout, stderr) = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data")],
                timeoutSeconds: 60, dll: Path.Combine(dir, "Bombard.dll"));
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains(message, stderr, StringComparison.Ordinal);
            Assert.Equal("", stdout);
            // Nothing was started: no data folder, no log.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_packaged_assets_of_this_build_are_complete()
    {
        Assert.Empty(PackagedFiles.Missing(Engine.Assets.AssetStore.DefaultRoot()));
        Assert.Null(PackagedFiles.Problem());
    }
}
