/*
 * Checks the language feature from the files up to the screen. Some tests read the shipped tables,
 * templates and sources directly and compare keys and placeholders. Others boot a game, walk
 * through its forms and compare each visible label with its key's text, also after a switch of
 * language. A third group writes small tables to a temporary folder and loads them through Strings
 * to see fallbacks and log lines. Since that changes what Strings answers, those tests end with
 * Game.Reset.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Bombard.Tests.Support;
using Bombard.Ui;
using static Bombard.Tests.Ui.FormRig;

namespace Bombard.Tests.Ui;

/// <summary>The two string tables, the choice of language and the switch on open screens.</summary>
public sealed partial class LanguageTests
{
    private static string TablePath(string language) => Path.Combine(CoverageSources.BuildRes, "Lang", language + ".json");

    /// <summary>
    /// Parses the shipped file directly instead of going through Strings, so a fallback to English
    /// cannot hide a missing Chinese text.
    /// </summary>
    private static Dictionary<string, string> ReadTable(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(TablePath(language)))!;

    /// <summary>
    /// Matches only bare places such as {0}. One with a format, such as {0:D3}, is not seen.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Repeats are dropped and the rest sorted, so a translation may reorder or repeat its places:
    /// "{1} of {0}, {1}" gives "{0},{1}". Two texts fit each other when these strings are equal.
    /// </summary>
    private static string Places(string format) => string.Join(",", Placeholder().Matches(format).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));

    [Fact]
    public void Both_tables_hold_every_key_with_a_text_and_the_same_places_to_fill()
    {
        var en = ReadTable(Language.English);
        var zh = ReadTable(Language.Chinese);
        // Comparing the key sets first also makes the lookups of zh[key] below sure to find an
        // entry.
        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), zh.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in en)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"en: '{key}' is empty");
            Assert.False(string.IsNullOrWhiteSpace(zh[key]), $"zh: '{key}' is empty");
            Assert.True(Places(text) == Places(zh[key]), $"'{key}': en fills {Places(text)}, zh fills {Places(zh[key])}");
        }
    }

    /// <summary>The texts the game was first written with, letter for letter: the Chinese ones in the Chinese table, the English ones in the English table.</summary>
    public static TheoryData<string, string, string> QuotedTexts => new()
    {
        { Language.Chinese, "main.best", "最 佳 纪 录\n{0}" },
        { Language.Chinese, "failed.best", "最 佳 记 录：{0}" },
        { Language.Chinese, "victory.best", "最 佳 纪 录: {0}" },
        { Language.Chinese, "shop.want_buy", "是 否 购 买？" },
        { Language.Chinese, "shop.equip", "装备" },
        { Language.Chinese, "bullets.equip", "装 备" },
        { Language.Chinese, "newget.cannon_title", "新 的 大 炮" },
        { Language.Chinese, "newget.cannon_text", "恭 喜 你 解 锁 新 的 大 炮" },
        { Language.Chinese, "newget.scene_title", "新 的 地 图" },
        { Language.Chinese, "newget.scene_text", "恭 喜 你 解 锁 新 的 地 图" },
        { Language.Chinese, "superfire.progress", "解 锁 {0}/{1}" },
        { Language.Chinese, "superfire.got", "获 得" },
        { Language.Chinese, "level.number", "Lv.{0}" },
        { Language.Chinese, "level.balls", "X{0}" },
        { Language.Chinese, "level.score_pop", "+{0}" },
        { Language.Chinese, "level.gain", "+ {0}" },
        { Language.Chinese, "shop.level", "Lv {0}" },
        { Language.Chinese, "shop.videos_left", "X{0}" },
        { Language.Chinese, "count.of", "{0}/{1}" },
        { Language.English, "level.number", "Lv.{0}" },
        { Language.English, "level.balls", "X{0}" },
        { Language.English, "shop.level", "Lv {0}" },
        { Language.English, "bullets.want_buy", "Do you want to spend" },
        { Language.English, "notice.video_cant", "Video can't be watched" },
        { Language.English, "notice.video_unfinished", "The video was not finished" },
        { Language.English, "notice.no_extra_balls", "No extra balls!" },
        { Language.English, "notice.cant_unlock", "Can't unlock this!" },
        { Language.English, "notice.cant_get_reward", "Can't get reward!" },
        { Language.English, "notice.not_connected", "You are not connected." },
    };

    /// <summary>
    /// The comparison is exact, so the spaces between characters, the line breaks and the
    /// full-width or plain colons in these texts are part of what is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuotedTexts))]
    public void The_quoted_texts_stand_in_their_table_exactly(string language, string key, string text) =>
        Assert.Equal(text, ReadTable(language)[key]);

    [Fact]
    public void No_template_label_holds_a_word_and_every_key_it_names_is_in_both_tables()
    {
        var en = ReadTable(Language.English);
        var zh = ReadTable(Language.Chinese);
        int keys = 0;
        foreach (var (file, type, comp) in CoverageSources.TemplateComponents())
        {
            // IsLetter is true for Chinese characters too, so a fixed text in either language
            // fails. Digits, signs and counts such as "X3" may stand in a template.
            if (type is "Label" or "WorldLabel" && CoverageSources.StringProperty(comp, "Text") is { } text)
                Assert.False(text.Any(char.IsLetter) && !IsCount(text), $"{file}: {type} shows '{text}' instead of naming a key");
            if (type == "LangText" && CoverageSources.StringProperty(comp, "Key") is { } key)
            {
                keys++;
                Assert.True(en.ContainsKey(key) && zh.ContainsKey(key), $"{file}: key '{key}' is not in both tables");
            }
        }
        // Without a minimum, the test would pass if the templates were not found or the component
        // type were renamed, because the loop would then check nothing.
        Assert.True(keys > 50, $"only {keys} keys named by the templates");
    }

    [Fact]
    public void Every_key_the_code_names_is_in_both_tables()
    {
        var en = ReadTable(Language.English);
        var zh = ReadTable(Language.Chinese);
        // A key is a literal that starts with one of the tables' groups ("notice.", "shop.", ...).
        var groups = en.Keys.Select(k => k[..k.IndexOf('.', StringComparison.Ordinal)]).ToHashSet(StringComparer.Ordinal);
        int named = 0;
        foreach (var file in CoverageSources.CSharpFiles())
            foreach (Match m in CoverageSources.StringLiteral().Matches(File.ReadAllText(file)))
            {
                string text = m.Groups[1].Value;
                // The shape is tested first, which guarantees a dot, so IndexOf cannot return -1
                // for the slice. A literal that has the shape of a key, such as a file name, is
                // passed over when its first part is not a group of the English table.
                if (!KeyShape().IsMatch(text) || !groups.Contains(text[..text.IndexOf('.', StringComparison.Ordinal)])) continue;
                named++;
                Assert.True(en.ContainsKey(text) && zh.ContainsKey(text), $"{Path.GetFileName(file)} names '{text}', which is not in both tables");
            }
        // Keeps the test from passing when the search finds hardly any keys.
        Assert.True(named > 40, $"only {named} keys found in the code");
    }

    /// <summary>
    /// Lower-case letters, one dot, then lower-case letters, digits or underscores: "shop.want_buy"
    /// fits, "MainForm.Start" does not.
    /// </summary>
    [GeneratedRegex(@"^[a-z]+\.[a-z0-9_]+$")]
    private static partial Regex KeyShape();

    // "X3" is the ball count's own mark, not a word.
    private static bool IsCount(string text) => CountText().IsMatch(text);

    /// <summary>
    /// "X3" and "X12" fit; "X" alone, "x3" and "X3 balls" do not.
    /// </summary>
    [GeneratedRegex(@"^X\d+$")]
    private static partial Regex CountText();

    /// <summary>Every label under the interface: (label, its key or "").</summary>
    private static IEnumerable<(Label label, LangText? key)> Labels(GameTestHost game) =>
        UiSystem.Of(game.World)!.Root.GetComponentsInChildren<Label>(includeInactive: true).Select(l => (l, l.Owner.GetComponent<LangText>()));

    /// <summary>
    /// Holds each label under the interface to one of two rules. A label with a key must show that
    /// key's text in the current language, and a visible one without a key must show no letters
    /// unless it shows a name from the leaderboard. The language parameter only labels the failure
    /// messages; the caller must have switched already.
    /// </summary>
    private static void AssertEveryShownLabelFromTheTable(GameTestHost game, string language)
    {
        int shown = 0;
        // Leaderboard names come from saved data, not from the tables, so they are the one kind of
        // wording allowed without a key.
        var names = Saved.RankInfo.Select(r => r.user_name).ToHashSet(StringComparer.Ordinal);
        foreach (var (label, key) in Labels(game))
        {
            string where = label.Owner.PathFromRoot();
            if (key is { Key.Length: > 0 })
            {
                // Hidden labels are checked this far as well, so a bad key is found even on a
                // panel that is not open. Their text is compared only once they are visible.
                Assert.True(Strings.Find(Language.English, key.Key) is not null && Strings.Find(Language.Chinese, key.Key) is not null, $"{where}: key '{key.Key}'");
                if (!label.Owner.ActiveInHierarchy) continue;
                shown++;
                // The expected text is formatted again from the key and arguments kept on the
                // label. A label that was not refreshed after a switch, or was overwritten by
                // other code, differs here.
                Assert.True(Strings.Format(key.Key, [.. key.Args]) == label.Text, $"{where} ({language}): '{label.Text}' is not the text of '{key.Key}'");
            }
            else if (label.Owner.ActiveInHierarchy)
            {
                // Without a key a label shows numbers, or a rival's name from the saved leaderboard.
                Assert.True(!label.Text.Any(char.IsLetter) || names.Contains(label.Text), $"{where} ({language}): '{label.Text}' is not from the tables");
            }
        }
        // Makes sure that the form really was open: with nothing on screen, the loop above would
        // pass.
        Assert.True(shown > 3, $"only {shown} labels with a table text were shown");
    }

    private static Bombard.Data.GameData Saved => Bombard.Data.GameData.Instance;

    /// <summary>
    /// Both languages run through the same game, so each pass has to close what it opened and end
    /// on the main screen, where the next pass makes its first click.
    /// </summary>
    [Fact]
    public void Every_form_shows_only_table_texts_in_either_language()
    {
        using var game = Boot();
        var ui = GameEntry.uIManager;
        foreach (var language in Language.All)
        {
            // Lasts for one pass of the loop and is disposed before the next language is chosen.
            using var scope = LanguageScope.Use(language);
            // The main screen with its settings, the shop, the special-bullet menu, the failure panel over the
            // rank list, and the message form.
            game.ClickUi("MainForm:OpenForm/SettingBtn");
            AssertEveryShownLabelFromTheTable(game, language);
            game.ClickUi("MainForm:setting/Box/Close");
            game.ClickUi("MainForm:OpenForm/SkinBtn");
            AssertEveryShownLabelFromTheTable(game, language);
            game.ClickUi("MainForm:SkinForm/scenSkinTg");
            AssertEveryShownLabelFromTheTable(game, language);
            game.ClickUi("MainForm:SkinForm/Back");
            game.ClickUi("MainForm:OpenForm/BulletBtn");
            AssertEveryShownLabelFromTheTable(game, language);
            game.ClickUi("BulletForm:Back");
            ui.OpenUIForm(BattleForm.FormName, null);
            game.StepSeconds(4f);
            AssertEveryShownLabelFromTheTable(game, language);
            game.ClickUi("BattleForm:RankBtn");
            game.Step(2);
            AssertEveryShownLabelFromTheTable(game, language);
            game.ClickUi("RankForm:Board/CloseBtn");
            ui.CloseUIForm(BattleForm.FormName, null);
            // The message is given as a key, not as finished text, so the box can show it in the
            // current language.
            MessageManager.Instance.ShowMessageBox(null, null, ["notice.not_connected"]);
            game.Step(2);
            AssertEveryShownLabelFromTheTable(game, language);
            game.ClickUi("MessageFrom:Box/OK");
            // Asked on each pass, so that an exception counted by the world fails the test even if
            // the labels came out right.
            Assert.Equal(0, game.World.ExceptionCount);
        }
    }

    /// <summary>
    /// Opens the shop, the failure panel and the rank list over one another, so that a single
    /// switch has to reach labels on several open forms.
    /// </summary>
    [Fact]
    public void Switching_in_the_settings_changes_the_open_shop_failure_panel_and_rank_list_at_once()
    {
        using var game = Boot();
        var ui = GameEntry.uIManager;
        game.ClickUi("MainForm:OpenForm/SkinBtn");
        ui.OpenUIForm(BattleForm.FormName, null);
        game.StepSeconds(4f);
        game.ClickUi("BattleForm:RankBtn");
        game.Step(2);
        // The label objects are fetched once and read both before and after the switch, which
        // shows that the open forms are updated in place. "Lv 2" is the same in both columns
        // because both tables hold "Lv {0}" for it.
        var watched = new (SceneObject label, string en, string zh)[]
        {
            (game.Ui("MainForm:SkinForm/Title"), "SHOP", "商店"),
            (game.Ui("MainForm:SkinForm/paoSkinTg/Text"), "CANNONS", "大炮"),
            (Main.PaoSkinItemList[1].Owner.Find("BuyBtn/Get")!, "GET", "获取"),
            (Main.PaoSkinItemList[1].level!.Owner, "Lv 2", "Lv 2"),
            (game.Ui("BattleForm:Board/Ribbon/Title"), "Level Failed", "闯关失败"),
            (game.Ui("BattleForm:Board/goodPoint"), $"BEST: {State.goodPoints}", $"最 佳 记 录：{State.goodPoints}"),
            (game.Ui("RankForm:Board/Ribbon/Title"), "Leaderboard", "排行榜"),
        };
        Assert.All(watched, w => Assert.Equal(w.en, Text(w.label)));

        // The language button of the settings panel (under the shop, so pressed as its binding).
        Main.OnClickLanguage();
        // The labels are read one frame after the switch.
        game.Step();
        Assert.All(watched, w => Assert.Equal(w.zh, Text(w.label)));
        Assert.Equal(Language.Chinese, Strings.Current);
        Assert.Equal("炮轰", game.World.TitleWanted);
        // Read back from the data folder, which shows that the choice was saved at the switch and
        // not left for the end of the game.
        Assert.Equal(Language.Chinese, DesktopSettings.Load(game.DataDir).Language);
        // A label shown later takes the language it is shown in.
        game.ClickUi("RankForm:Board/CloseBtn");
        ui.CloseUIForm(BattleForm.FormName, null);
        game.ClickUi("MainForm:SkinForm/Back");
        // The start label belongs to the main screen and is read after the shop over it has
        // closed.
        Assert.Equal("开始", Text(game.Ui("MainForm:OpenForm/Start/Text")));

        game.ClickUi("MainForm:OpenForm/SettingBtn");
        game.ClickUi("MainForm:setting/Box/languageBtn");
        // This time the switch is made by clicking the button, whose own text names the language
        // now in use.
        Assert.Equal(("START", "English"), (Text(game.Ui("MainForm:OpenForm/Start/Text")), Text(game.Ui("MainForm:setting/Box/languageBtn/Text"))));
        Assert.Equal(Language.English, DesktopSettings.Load(game.DataDir).Language);
        Assert.Equal(0, game.World.ExceptionCount);
    }

    /// <summary>
    /// Follows one label through a series of writes to show when LangText.Set may leave the text
    /// alone and when it must write it again.
    /// </summary>
    [Fact]
    public void A_number_set_again_keeps_its_text_until_the_number_the_key_another_writer_or_the_language_changes_it()
    {
        using var game = Boot();
        var obj = game.Ui("MainForm:OpenForm/Start/Text");
        var label = obj.GetComponent<Label>()!;
        LangText.Set(obj, "main.best", 7);
        var first = label.Text;
        LangText.Set(obj, "main.best", 7);
        // Same compares references, not letters: setting the same key and number must keep the
        // very same string. A new string with equal content would fail.
        Assert.Same(first, label.Text);
        // The steps build on each other, so their order matters. The first two change the number
        // and then the key. The next two repeat "level.number" with 8 after the text was replaced
        // from outside, so Set has to notice that although its arguments are unchanged. The last
        // three switch the language, set again without a change, and switch back.
        var steps = new (Action before, string key, int value, string shown)[]
        {
            (() => { }, "main.best", 8, "BEST\n8"),
            (() => { }, "level.number", 8, "Lv.8"),
            (() => label.Text = "someone else", "level.number", 8, "Lv.8"),
            (() => LangText.Plain(label, "9"), "level.number", 8, "Lv.8"),
            (() => { Main.OnClickLanguage(); game.Step(); }, "main.best", 8, "最 佳 纪 录\n8"),
            (() => { }, "main.best", 8, "最 佳 纪 录\n8"),
            (() => { Main.OnClickLanguage(); game.Step(); }, "main.best", 8, "BEST\n8"),
        };
        // The disturbance comes first and the write second, so the text checked is the one Set
        // leaves behind.
        foreach (var (before, key, value, shown) in steps)
        {
            before();
            LangText.Set(obj, key, value);
            Assert.Equal(shown, label.Text);
        }
        Assert.Equal(0, game.World.ExceptionCount);
    }

    /// <summary>Command line, kept choice and system locale, and the language that follows.</summary>
    public static TheoryData<string?, string?, string?, string> Choices => new()
    {
        { null, null, null, Language.English },
        { null, null, "zh_CN.UTF-8", Language.Chinese },
        { null, null, "zh_TW", Language.Chinese },
        { null, null, "ZH", Language.Chinese },
        { null, null, "en_GB.UTF-8", Language.English },
        { null, null, "C", Language.English },
        { null, null, "de_DE", Language.English },
        { null, "zh", "en_US.UTF-8", Language.Chinese },
        { null, "en", "zh_CN.UTF-8", Language.English },
        { null, "fr", "zh_CN", Language.Chinese },
        { "en", "zh", "zh_CN", Language.English },
        { "zh", null, "en_US", Language.Chinese },
    };

    /// <summary>
    /// The first usable answer wins. With "fr" kept and "zh_CN" as locale the result is Chinese,
    /// because "fr" is not one of the game's languages and is passed over. Locales count by their
    /// language part in either case, so "zh_TW" and "ZH" give Chinese, while "C" and "de_DE" end at
    /// English.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_command_line_beats_the_kept_choice_which_beats_the_system_locale(string? commandLine, string? kept, string? locale, string expected) =>
        Assert.Equal(expected, Language.Choose(commandLine, kept, locale));

    /// <summary>
    /// Three starts share one data folder, and each game is disposed before the next one boots, so
    /// only what was saved links them.
    /// </summary>
    [Fact]
    public void The_first_start_keeps_the_system_language_and_later_starts_use_the_kept_one_unless_the_command_line_says_otherwise()
    {
        using var dir = new TempFolder();
        // A null Lang stands for no choice on the command line. The expected value is worked out
        // from the locale of the machine running the test, so the test holds on any system.
        using (var first = GameTestHost.Boot(configure: o => o.Lang = null, dataDir: dir.Path))
            Assert.Equal(Language.FromLocale(Language.SystemLocale()), DesktopSettings.Load(dir.Path).Language);

        // Writes the choice straight into the settings file, as if an earlier run had kept
        // Chinese.
        var kept = DesktopSettings.Load(dir.Path);
        kept.Language = Language.Chinese;
        kept.Save(dir.Path);
        using (var second = GameTestHost.Boot(configure: o => o.Lang = null, dataDir: dir.Path))
        {
            second.Step(2);
            Assert.Equal(Language.Chinese, Strings.Current);
            Assert.Equal("开始", Text(second.Ui("MainForm:OpenForm/Start/Text")));
            Assert.Equal("炮轰", second.World.TitleWanted); // the window takes the title of the language
        }
        using (var third = GameTestHost.Boot(configure: o => o.Lang = "en", dataDir: dir.Path))
        {
            third.Step(2);
            Assert.Equal("START", Text(third.Ui("MainForm:OpenForm/Start/Text")));
        }
        Assert.Equal(Language.Chinese, DesktopSettings.Load(dir.Path).Language); // --lang is for one run
    }

    /// <summary>
    /// The names are drawn once and saved with the leaderboard. A later start in another language
    /// must therefore show the old names, and only a new data folder gets names in the new
    /// language.
    /// </summary>
    [Fact]
    public void Rivals_are_named_in_the_language_of_the_first_start_and_keep_their_names_after()
    {
        using var dir = new TempFolder();
        List<string> names;
        using (var game = GameTestHost.Boot(configure: o => o.Lang = "en", dataDir: dir.Path))
        {
            game.Step(2);
            // The row with user_id "0" is left out here and below, as it is not one of the drawn
            // rivals.
            names = [.. Saved.RankInfo.Where(r => r.user_id != "0").Select(r => r.user_name)];
            Assert.Equal(1000, names.Count);
            // Two capitalised parts written together, in the manner of "RedFox".
            Assert.All(names, n => Assert.Matches("^[A-Z][a-z]+[A-Z][a-z]+$", n));
            Assert.True(names.Distinct().Count() > 300, "the two-part draw gives many names");
        }
        using (var again = GameTestHost.Boot(configure: o => o.Lang = "zh", dataDir: dir.Path))
        {
            again.Step(2);
            // Both sides are sorted because only the set of names has to survive the restart, not
            // the order of the list.
            Assert.Equal(names.Order(StringComparer.Ordinal), Saved.RankInfo.Where(r => r.user_id != "0").Select(r => r.user_name).Order(StringComparer.Ordinal));
        }

        using var chinese = GameTestHost.Boot(configure: o => o.Lang = "zh");
        chinese.Step(2);
        // Builds all joins of a first part with a second part. A Chinese name must be one of
        // these, which also shows that no English part was mixed in.
        var zh = ReadNameParts("namepart0").SelectMany(a => ReadNameParts("namepart1").Select(b => a + b)).ToHashSet();
        Assert.All(Saved.RankInfo.Where(r => r.user_id != "0"), r => Assert.Contains(r.user_name, zh));
    }

    /// <summary>
    /// The name part is the first cell of a row; further cells are ignored.
    /// </summary>
    private static IEnumerable<string> ReadNameParts(string table) =>
        CoverageSources.ReadTable(Path.Combine(CoverageSources.BuildRes, "Config", table + ".txt")).Select(r => r[0]);

    /// <summary>Tables written to a folder of their own, read as the game reads its packaged ones.</summary>
    private static (EngineLog log, List<string> lines) LoadTables(TempFolder dir, string en, string? zh, string language)
    {
        // The folder must have the shape of the packaged resources, with the tables under Lang,
        // because the store is rooted at the temporary folder. A null zh leaves the Chinese file
        // out altogether. The caller owns the returned log and disposes it.
        Directory.CreateDirectory(Path.Combine(dir.Path, "Lang"));
        File.WriteAllText(Path.Combine(dir.Path, "Lang", "en.json"), en);
        if (zh is not null) File.WriteAllText(Path.Combine(dir.Path, "Lang", "zh.json"), zh);
        var lines = new List<string>();
        var log = new EngineLog { ToConsole = false };
        // Subscribed before the load, so that lines written while the tables are read are caught
        // too. The list goes on filling as the test asks for texts.
        log.LineWritten += (_, line) => lines.Add(line);
        Strings.Load(new AssetStore(dir.Path, log), log, language);
        return (log, lines);
    }

    /// <summary>
    /// The file is rewritten between the two reads, so the text returned tells whether the tables
    /// handed over or the file on disk was used.
    /// </summary>
    [Fact]
    public async Task Tables_read_for_the_title_on_a_worker_are_taken_over_by_a_load_from_the_same_store_only()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Lang"));
        string en = Path.Combine(dir.Path, "Lang", "en.json");
        File.WriteAllText(en, """{ "window.title": "Read first" }""");
        using var log = new EngineLog { ToConsole = false };
        var assets = new AssetStore(dir.Path, log);
        // As a window start does: a worker with strings of its own reads the title's tables.
        Task<Strings.ReadTables?> worker;
        // Keeps the test's execution context, and any async-local values in it, from flowing into
        // the worker. The suppression has to be undone on the thread that began it, so the block
        // ends before the await.
        using (ExecutionContext.SuppressFlow())
            worker = Task.Run(() =>
            {
                Strings.Load(assets, log, Language.English);
                // The tables are handed back as a value, because what the worker loaded for itself
                // is not relied on outside it.
                return Strings.TablesRead();
            });
        var read = await worker;
        File.WriteAllText(en, """{ "window.title": "Read again" }""");

        // Same store object as on the worker, so the tables already read are taken and the changed
        // file is not seen.
        Strings.Load(assets, log, Language.English, read);
        Assert.Equal("Read first", Strings.Get("window.title"));
        // A new store over the same folder does not match the one the tables came from, so they
        // are refused and the file is read again.
        Strings.Load(new AssetStore(dir.Path, log), log, Language.English, read);
        Assert.Equal("Read again", Strings.Get("window.title"));
        Game.Reset();
    }

    [Fact]
    public void A_missing_key_shows_the_English_text_and_is_logged_once()
    {
        using var dir = new TempFolder();
        // "a" is missing only in Chinese and "b" is in both tables, so one falls back while the
        // other stays Chinese.
        var (log, lines) = LoadTables(dir, """{ "a": "Apple", "b": "Best {0}" }""", """{ "b": "最 {0}" }""", Language.Chinese);
        using (log)
        {
            // "a" is asked for twice on purpose; the single log line expected below shows that the
            // second request is not logged.
            Assert.Equal(("Apple", "Apple", "最 7"), (Strings.Get("a"), Strings.Get("a"), Strings.Format("b", 7)));
            // A key that neither table holds comes back as the key itself.
            Assert.Equal("nothing.here", Strings.Get("nothing.here"));
            Assert.Single(lines, l => l.Contains("'a'", StringComparison.Ordinal));
            Assert.Single(lines, l => l.Contains("'nothing.here'", StringComparison.Ordinal));
        }
        Game.Reset();
    }

    /// <summary>
    /// Each row spoils the Chinese table in another way: cut-off JSON, an array at the top, a
    /// number for a text, a key given twice, and no file at all (null).
    /// </summary>
    public static TheoryData<string?, string> BrokenTables => new()
    {
        { """{ "b": "最 {0}" """, "does not parse" },
        { """[ "最" ]""", "not a JSON object" },
        { """{ "b": 3 }""", "not a text" },
        { """{ "b": "x", "b": "y" }""", "given twice" },
        { null, "missing" },
    };

    /// <summary>
    /// Whatever is wrong with the file, the whole Chinese table is given up, and that is reported
    /// once instead of once for each text.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_does_not_parse_shows_English_with_one_clear_log_line(string? zh, string why)
    {
        // The parameter serves only to name the case in the test list; the log line is not
        // compared with it.
        _ = why;
        using var dir = new TempFolder();
        var (log, lines) = LoadTables(dir, """{ "b": "Best {0}" }""", zh, Language.Chinese);
        using (log)
        {
            Assert.Equal("Best 7", Strings.Format("b", 7));
            // A second request, with another number, would show up as an extra log line if the
            // fallback were reported at each use.
            Assert.Equal("Best 8", Strings.Format("b", 8));
            var line = Assert.Single(lines, l => l.Contains("zh.json", StringComparison.Ordinal));
            Assert.Contains("English texts are shown instead", line, StringComparison.Ordinal);
            Assert.DoesNotContain(lines, l => l.Contains("text 'b'", StringComparison.Ordinal)); // no missing-key lines besides
        }
        Game.Reset();
    }

    [Fact]
    public void A_count_reads_the_same_whether_its_text_is_kept_written_in_one_go_or_formatted()
    {
        using var dir = new TempFolder();
        var (log, _) = LoadTables(dir, """{ "p": "+{0}", "q": "{{0}} {0}", "r": "{0:D3}", "s": "{0} of {0}", "t": "x", "u": "{1}" }""", null, Language.English);
        using (log)
        {
            foreach (var key in new[] { "p", "q", "r", "s", "t", "u" })
                foreach (int n in new[] { 0, 5, 255, 256, -1, 5 })
                    Assert.Equal(Strings.Format(key, (object)n), Strings.Format(key, n));
        }
        Game.Reset();
    }

    /// <summary>
    /// The Chinese text asks for {1}, but a single argument is given, so it cannot be filled. The
    /// English "Best {0}" is used instead and gives "Best 7", with one log line naming the key.
    /// </summary>
    [Fact]
    public void A_format_that_does_not_fit_its_arguments_falls_back_to_English()
    {
        using var dir = new TempFolder();
        var (log, lines) = LoadTables(dir, """{ "b": "Best {0}" }""", """{ "b": "最 {1}" }""", Language.Chinese);
        using (log)
        {
            Assert.Equal("Best 7", Strings.Format("b", 7));
            Assert.Single(lines, l => l.Contains("'b'", StringComparison.Ordinal));
        }
        Game.Reset();
    }
}
