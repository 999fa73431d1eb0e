/*
 * These tests cover the resource registry: a tab-separated configuration is parsed into entries
 * per type, and lookups by name load an entry on first use and keep the result. GameWithTemplates
 * prepares a game with the wanted asset files, swaps in a loader that records each path it is
 * asked for, and initialises ResourceManager. A test then feeds rows to InitResourceConfig, looks
 * things up, and judges the outcome by the returned objects, the recorded loads and the log. The
 * registry and the loader are static, so the helper has to run before any of those calls. The last
 * tests check the path helpers and the configuration that ships with the build.
 */
using Bombard.Engine.Scene;
using Bombard.Resources;
using Bombard.Tests.App;

namespace Bombard.Tests.Resources;

public sealed class ResourceRegistryTests
{
    /// <summary>
    /// Rows are appended to this line, which the parser passes over; the columns are separated by
    /// tabs and their order is what counts in the rows below.
    /// </summary>
    private const string Header = "id\tname\tpath\ttype\n";

    /// <summary>A game whose template loader builds an object for every packaged file and counts the loads.</summary>
    private static TestGame GameWithTemplates(out List<string> loads, params string[] files)
    {
        // File names are given relative to the asset root and without extension: "Models/a" is
        // written as Models/a.json and later looked up as BuildRes/Models/a.
        var game = new TestGame(root =>
        {
            foreach (var f in files)
            {
                var full = Path.Combine(root, f + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, "{}");
            }
        });
        // A lambda may not capture an out parameter, so the loader adds to this local list and the
        // caller receives the same list through loads.
        var seen = new List<string>();
        loads = seen;
        Templates.Loader = path =>
        {
            // The path is recorded before the existence check, so failed attempts count as loads
            // too.
            seen.Add(path);
            return game.World.Assets.Exists(path) ? new SceneObject(AssetUtility.GetFileName(path)) : null;
        };
        // Registers the resource types, among them Model and Form; rows of a type that is not
        // registered are refused.
        ResourceManager.Init();
        return game;
    }

    [Fact]
    public void A_model_row_loads_on_the_first_lookup_and_returns_the_same_object_after()
    {
        using var game = GameWithTemplates(out var loads, "Models/cannonball3");
        ResourceManager.InitResourceConfig(Header + "7\tcannonball3\tBuildRes/Models\tModel\n");

        var first = ResourceManager.GetModel("cannonball3");
        var second = ResourceManager.GetModel("cannonball3");

        Assert.NotNull(first);
        Assert.Same(first, second);
        // The path joins the row's folder and name with a slash, and two lookups caused only one
        // load.
        Assert.Equal(["BuildRes/Models/cannonball3"], loads);
        Assert.True(ResourceManager.GetResource("Model", "BuildRes/Models/cannonball3")!.isLoaded);
    }

    [Fact]
    public void A_listed_model_missing_from_the_assets_yields_null_without_a_second_attempt()
    {
        using var game = GameWithTemplates(out var loads);
        ResourceManager.InitResourceConfig(Header + "1\tghost\tBuildRes/Models\tModel\n");
        Assert.Null(ResourceManager.GetModel("ghost"));
        Assert.Null(ResourceManager.GetModel("ghost"));
        // The failed load is remembered: the second lookup returns null without asking the loader
        // again.
        Assert.Single(loads);
    }

    [Fact]
    public void Header_only_configuration_registers_nothing_and_lookups_log_the_path()
    {
        using var game = GameWithTemplates(out _);
        ResourceManager.InitResourceConfig(Header);
        game.TakeLog();
        Assert.Null(ResourceManager.GetResource("Model", "BuildRes/Models/x"));
        // Unlike a listed model whose file is missing, a path that was never registered is
        // reported in the log.
        Assert.Contains(game.TakeLog(), l => l.EndsWith(":  resourcePath BuildRes/Models/x", StringComparison.Ordinal));
        Assert.Empty(ResourceManager.PathsOf("Model"));
    }

    /// <summary>
    /// The four rows cover two unregistered types, an id that is not a number, and a row with three
    /// fields instead of four. In the last message the tabs appear as a backslash and a t, so the
    /// row stays readable on one log line.
    /// </summary>
    [Theory]
    [InlineData("3\tmystery\tBuildRes/Sounds\tAudio", "not TypeName Audio")]
    [InlineData("3\tmystery\tBuildRes/Models\tShader", "not TypeName Shader")]
    [InlineData("x\tcannon\tBuildRes/Models\tModel", "resconfig row skipped, bad id: x")]
    [InlineData("3\tcannon\tBuildRes/Models", "resconfig row skipped: 3\\tcannon\\tBuildRes/Models")]
    public void Bad_rows_are_skipped_with_a_message(string row, string message)
    {
        using var game = GameWithTemplates(out _);
        game.TakeLog();
        ResourceManager.InitResourceConfig(Header + row + "\n");
        Assert.Contains(game.TakeLog(), l => l.EndsWith(":  " + message, StringComparison.Ordinal));
        // Rows one and two would not show up under Model anyway; for the last two this proves that
        // the bad row was dropped and not half registered.
        Assert.Empty(ResourceManager.PathsOf("Model"));
    }

    [Fact]
    public void Spaces_and_carriage_returns_are_removed_and_further_fields_ignored()
    {
        using var game = GameWithTemplates(out _);
        // The text mixes several irregularities: Windows line ends, a blank line, a space inside a
        // name, spaces around an id and a fifth field. "cannon ball" becomes "cannonball", and " 4
        // " is accepted as an id.
        ResourceManager.InitResourceConfig("id\tname\r\n\r\n2\tcannon ball\tBuildRes/Models\tModel\textra\r\n 4 \tMainForm\tBuildRes/UI/UIForms\tForm\r\n");
        Assert.Equal(["BuildRes/Models/cannonball"], ResourceManager.PathsOf("Model"));
        Assert.Equal(["BuildRes/UI/UIForms/MainForm"], ResourceManager.PathsOf("Form"));
    }

    [Fact]
    public void Registering_a_type_twice_keeps_the_first()
    {
        using var game = GameWithTemplates(out _);
        game.TakeLog();
        ResourceManager.AddResourceType("Model", typeof(ResourceForm));
        Assert.Contains(game.TakeLog(), l => l.EndsWith(":  add TypeName Model failed", StringComparison.Ordinal));
        ResourceManager.InitResourceConfig(Header + "1\tx\tBuildRes/Models\tModel\n");
        // The entry is still a ResourceModel, so the refused second registration did not replace
        // the type used to build Model entries.
        Assert.IsType<ResourceModel>(ResourceManager.GetResource("Model", "BuildRes/Models/x"));
    }

    [Fact]
    public void An_unlisted_name_is_found_at_its_conventional_path_and_unknown_ones_log()
    {
        using var game = GameWithTemplates(out var loads, "Models/PT1001", "UI/UIForms/MainForm");
        ResourceManager.InitResourceConfig(Header);
        // No row lists these names, so the registry falls back to the standard folder of each
        // kind, where the helper has put the files.
        Assert.NotNull(ResourceManager.GetModel("PT1001"));
        Assert.NotNull(ResourceManager.GetUIFormObj("MainForm"));
        Assert.Null(ResourceManager.GetModel("nowhere"));
        // Only the two existing assets reached the loader; "nowhere" was turned down before any
        // load was tried.
        Assert.Equal(2, loads.Count);
        Assert.Contains(game.TakeLog(), l => l.EndsWith(":  resourcePath BuildRes/Models/nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_is_read_once_and_shared()
    {
        using var game = GameWithTemplates(out _);
        // Materials are read from the asset file itself and not through the template loader, so
        // this one needs real content with a colour in it.
        game.WriteAsset("Models/Materials/skin_02.json", "{\"colour\":[200,40,40,255]}");
        ResourceManager.InitResourceConfig(Header + "1\tskin_02\tBuildRes/Models/Materials\tMaterial\n");
        game.TakeLog();
        var first = ResourceManager.GetMaterial("skin_02");
        Assert.NotNull(first);
        Assert.Equal(new Bombard.Engine.Rendering.Colour(200, 40, 40, 255), first.Colour);
        // Callers share one material object, so a change made through one reference is seen by the
        // others.
        Assert.Same(first, ResourceManager.GetMaterial("skin_02"));
        Assert.Contains(game.TakeLog(), l => l.EndsWith(":  skin_02", StringComparison.Ordinal)); // the name goes to the logger
        Assert.Null(ResourceManager.GetMaterial("skin_missing"));
    }

    [Fact]
    public void A_missing_resource_configuration_is_logged_and_forms_are_still_found_by_name()
    {
        using var game = GameWithTemplates(out _, "UI/UIForms/MainForm");
        game.TakeLog();
        // The helper wrote no configuration file, so this takes the branch for a missing one,
        // which logs and carries on.
        AppLoader.Instance.LoadResConfig();
        Assert.Contains(game.TakeLog(), l => l.EndsWith(":  resconfig missing", StringComparison.Ordinal));
        Assert.Empty(ResourceManager.PathsOf("Form"));
        // With no form registered, the form can only come from the fallback by name.
        Assert.NotNull(ResourceManager.GetUIFormObj("MainForm"));
    }

    [Fact]
    public void Load_runs_again_when_asked_explicitly()
    {
        using var game = GameWithTemplates(out var loads, "Models/a");
        ResourceManager.InitResourceConfig(Header + "1\ta\tBuildRes/Models\tModel\n");
        Assert.True(ResourceManager.StartLoadResource("Model", "BuildRes/Models/a"));
        Assert.True(ResourceManager.StartLoadResource("Model", "BuildRes/Models/a"));
        Assert.False(ResourceManager.StartLoadResource("Model", "BuildRes/Models/b"));
        Assert.False(ResourceManager.StartLoadResource("Audio", "BuildRes/Models/a"));
        // StartLoadResource loads anew even when the entry is already loaded, which gives two
        // loads for the two successful calls. The unregistered path and the unknown type return
        // false without reaching the loader.
        Assert.Equal(2, loads.Count);
    }

    [Theory]
    [InlineData("config", "resconfig", "BuildRes/Config/resconfig")]
    [InlineData("form", "MainForm", "BuildRes/UI/UIForms/MainForm")]
    [InlineData("model", "PT1001", "BuildRes/Models/PT1001")]
    [InlineData("material", "skin_03", "BuildRes/Models/Materials/skin_03")]
    public void Path_functions_build_the_packaged_paths(string kind, string name, string expected)
    {
        // The default arm serves the "material" row; a new kind needs its own arm, or it would be
        // tested against the material path.
        string path = kind switch
        {
            "config" => AssetUtility.GetResConfigAsset(name),
            "form" => AssetUtility.GetUIFormAsset(name),
            "model" => AssetUtility.GetModelAsset(name),
            _ => AssetUtility.GetMaterialAsset(name),
        };
        Assert.Equal(expected, path);
    }

    [Fact]
    public void File_name_helpers_split_paths()
    {
        Assert.Equal("b.json", AssetUtility.GetFileName("BuildRes/a/b.json"));
        Assert.Equal(".json", AssetUtility.GetExtension("BuildRes/a/b.json"));
        // Backslashes count as separators here on every platform, whereas System.IO.Path splits on
        // them only under Windows.
        Assert.Equal("b", AssetUtility.GetFileNameWithoutExtension("BuildRes\\a\\b.json"));
        Assert.Equal("", AssetUtility.GetStreamingUrl());
    }

    [Fact]
    public void The_build_configuration_lists_every_form_and_parses_cleanly()
    {
        using var game = GameWithTemplates(out _);
        // This is the configuration copied next to the test binaries, not one made up for the
        // test.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BuildRes", "Config", "resconfig.txt"));
        game.TakeLog();
        ResourceManager.InitResourceConfig(text);
        // These two fragments occur in the messages for bad rows tested above, so their absence
        // means that no row was refused in those ways.
        Assert.DoesNotContain(game.TakeLog(), l => l.Contains("skipped", StringComparison.Ordinal) || l.Contains("not TypeName", StringComparison.Ordinal));
        foreach (var form in new[] { "MainForm", "BattleForm", "BulletForm", "RankForm", "MessageFrom" })
            Assert.Contains(AssetUtility.GetUIFormAsset(form), ResourceManager.PathsOf("Form"));
    }
}
