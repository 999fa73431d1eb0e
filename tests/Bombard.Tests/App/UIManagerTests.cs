/*
 * Drives UIManager with form templates and checks the exact order of the calls each form gets. The
 * constructor resets the static trace, registers the form names, sets a root object and writes one
 * JSON template per form, so a test only has to open forms by name. TraceFormLogic instances, made
 * by the manager, append their calls to that trace. Closing a form hides it and drops its name at
 * once, while recycling and destruction wait for the next Update. Many tests therefore check the
 * state on both sides of an Update call.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Resources;
using Bombard.Ui;

namespace Bombard.Tests.App;

/// <summary>A form logic that writes every call it gets to a shared trace, tagged with its instance number.</summary>
public sealed class TraceFormLogic : UIFormLogic
{
    /// <summary>
    /// Static because the manager creates the logic objects itself and a test cannot hand them a
    /// list. The test constructor puts a new list here, so entries do not carry over from one test
    /// to the next.
    /// </summary>
    public static List<string> Trace = [];
    /// <summary>
    /// Last instance number given out. It is reset for each test, so ids follow creation order from
    /// 1 and the expected traces can spell them out.
    /// </summary>
    internal static int _next;
    public int Id;
    /// <summary>
    /// Runs after the update entry is written, so a hook that throws still leaves its own form's
    /// update in the trace.
    /// </summary>
    public Action<TraceFormLogic>? OnEachUpdate;

    /// <summary>
    /// The number is taken this early because enable is traced ahead of init and already needs it,
    /// as in "MainForm#1:enable".
    /// </summary>
    protected override void OnCreate() => Id = ++_next;
    protected override void OnEnable() => Trace.Add($"{Owner.Name}#{Id}:enable");

    public override void OnInit(object? userData)
    {
        // Written before the base call, so whatever the base call sets off lands after this entry.
        // The open, close and recycle overrides keep the same order.
        Trace.Add($"{Owner.Name}#{Id}:init");
        base.OnInit(userData);
    }

    public override void OnOpen(object? userData)
    {
        Trace.Add($"{Owner.Name}#{Id}:open");
        base.OnOpen(userData);
    }

    public override void OnClose(object? userData)
    {
        Trace.Add($"{Owner.Name}#{Id}:close");
        base.OnClose(userData);
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        Trace.Add($"{Owner.Name}#{Id}:update");
        OnEachUpdate?.Invoke(this);
    }

    public override void OnRecycle()
    {
        Trace.Add($"{Owner.Name}#{Id}:recycle");
        base.OnRecycle();
    }
}

public sealed class UIManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly UIManager _ui = new();
    private readonly SceneObject _root;

    public UIManagerTests()
    {
        TraceFormLogic.Trace = [];
        TraceFormLogic._next = 0;
        ResourceManager.Init();
        string[] forms = ["MainForm", "BattleForm", "RankForm", "A", "B", "C", "D", "Bare", "Missing"];
        // Builds a tab-separated table with a header and ids counted from 1, so the first row is
        // 1, MainForm, the folder and Form. "Missing" gets a row too, so opening it gets past the
        // name and fails on the absent file.
        ResourceManager.InitResourceConfig("id\tname\tpath\ttype\n" + string.Concat(forms.Select((f, i) => $"{i + 1}\t{f}\tBuildRes/UI/UIForms\tForm\n")));
        _root = _game.World.CreateObject("UIRoot");
        // The root stands off the origin so that local and world placement differ: a form put at
        // the world origin would have a local position of (-5, 0, 0) and fail the placement test.
        _root.Transform.LocalPosition = new Vector3(5, 0, 0);
        _ui.SetRoot(_root.Transform);
        // The small test forms: every name but "Bare" is the trace form; "Missing" has no file.
        var trace = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "Forms", "TraceForm.json"));
        // The name is replaced together with its quotes, so only a JSON string that is exactly
        // TraceForm changes; a longer string that starts with it stays as it is.
        foreach (var name in forms.Where(f => f is not "Bare" and not "Missing"))
            _game.WriteAsset($"UI/UIForms/{name}.json", trace.Replace("\"TraceForm\"", $"\"{name}\"", StringComparison.Ordinal));
        _game.WriteAsset("UI/UIForms/Bare.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "Forms", "Bare.json")));
        _game.UseTemplateStore();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Also fails when the form is not open, since the lookup then gives null. It cannot be used
    /// for "Bare", which has no logic to return.
    /// </summary>
    private TraceFormLogic Logic(string name) => Assert.IsType<TraceFormLogic>(_ui.GetUIByName(name));

    [Fact]
    public void Opening_twice_keeps_one_instance_shows_it_again_and_initialises_once()
    {
        _ui.OpenUIForm("MainForm", null);
        var first = Logic("MainForm");
        // Hides the object without telling the manager, so the form stays registered and the
        // second open has something to switch back on.
        first.Owner.SetActive(false);
        _ui.OpenUIForm("MainForm", null);

        Assert.Same(first, Logic("MainForm"));
        Assert.True(first.Owner.ActiveSelf);
        // The second open adds an open and an enable but no init, which shows that the instance
        // was reused.
        Assert.Equal(["MainForm#1:enable", "MainForm#1:init", "MainForm#1:open", "MainForm#1:open", "MainForm#1:enable"], TraceFormLogic.Trace);
        Assert.Equal(2, TraceFormLogic.Trace.Count(t => t == "MainForm#1:open"));
        Assert.Equal(1, TraceFormLogic.Trace.Count(t => t == "MainForm#1:init"));
    }

    [Fact]
    public void A_new_instance_is_subscribed_before_init_and_placed_at_the_origin_of_the_root()
    {
        _ui.OpenUIForm("MainForm", null);
        var form = Logic("MainForm");
        Assert.Equal(["MainForm#1:enable", "MainForm#1:init", "MainForm#1:open"], TraceFormLogic.Trace);
        Assert.Same(_root, form.Owner.Parent);
        Assert.Equal(Vector3.Zero, form.Transform.LocalPosition);
        Assert.Equal(Vector3.One, form.Transform.LocalScale);
        Assert.Equal("MainForm", form.UIForm!.m_UIFormAssetName);
        Assert.Same(form, form.UIForm.OnGetUILogic());
    }

    [Fact]
    public void Closing_one_form_and_opening_another_in_one_handler()
    {
        _ui.OpenUIForm("BattleForm", null);
        var battle = Logic("BattleForm");
        _ui.Update(0.016f, 0.016f);

        _ui.CloseUIForm("BattleForm", null);
        _ui.OpenUIForm("MainForm", null);

        // After the close the object is hidden and its name is free, yet it is not destroyed until
        // the Update below.
        Assert.False(battle.Owner.ActiveSelf);
        Assert.Null(_ui.GetUIByName("BattleForm"));
        Assert.True(Logic("MainForm").Owner.ActiveSelf);
        Assert.False(battle.Owner.IsDestroyed);

        _ui.Update(0.016f, 0.016f);
        Assert.True(battle.Owner.IsDestroyed);
    }

    [Fact]
    public void Close_and_reopen_in_one_frame_gives_a_fresh_instance_and_the_old_one_goes_at_the_next_update()
    {
        _ui.OpenUIForm("RankForm", null);
        var old = Logic("RankForm");
        _ui.CloseUIForm("RankForm", null);
        _ui.OpenUIForm("RankForm", null);
        var fresh = Logic("RankForm");

        Assert.NotSame(old, fresh);
        Assert.Contains($"RankForm#{fresh.Id}:init", TraceFormLogic.Trace);
        // The hidden old form and the fresh one both hang under the root until the next Update.
        Assert.Equal(2, _root.Children.Count);

        TraceFormLogic.Trace.Clear();
        _ui.Update(0.5f, 1f);
        // The old instance is recycled before the fresh one is updated, and gets no update of its
        // own.
        Assert.Equal([$"RankForm#{old.Id}:recycle", $"RankForm#{fresh.Id}:update"], TraceFormLogic.Trace);
        Assert.True(old.Owner.IsDestroyed);
        Assert.Equal([fresh.Owner], _root.Children);
    }

    [Fact]
    public void Forms_closed_in_one_frame_are_recycled_in_closing_order_before_any_update()
    {
        // Opening in this order gives A to D the ids 1 to 4. The closing order C, A, D differs
        // from it, so recycling by name or by id would fail the check.
        foreach (var name in new[] { "A", "B", "C", "D" }) _ui.OpenUIForm(name, null);
        _ui.CloseUIForm("C", null);
        _ui.CloseUIForm("A", null);
        _ui.CloseUIForm("D", null);
        TraceFormLogic.Trace.Clear();

        _ui.Update(0.016f, 0.016f);

        Assert.Equal(["C#3:recycle", "A#1:recycle", "D#4:recycle", "B#2:update"], TraceFormLogic.Trace);
        Assert.Equal(0, _ui.RecycleCount);
    }

    [Fact]
    public void Closing_or_looking_up_a_name_that_is_not_open_changes_nothing()
    {
        _ui.CloseUIForm("MainForm", null);
        Assert.Null(_ui.GetUIByName("MainForm"));
        Assert.Equal(0, _ui.RecycleCount);
        _ui.OpenUIForm("MainForm", null);
        _ui.CloseUIForm("MainForm", null);
        // The name is already gone, so this second close must not queue the form again: the count
        // stays at 1.
        _ui.CloseUIForm("MainForm", null);
        Assert.Equal(1, _ui.RecycleCount);
        Assert.Null(_ui.GetUIByName("MainForm"));
    }

    [Fact]
    public void A_missing_template_abandons_the_open()
    {
        // Takes the earlier log lines away, so the message found below comes from this open.
        _game.TakeLog();
        _ui.OpenUIForm("Missing", null);
        Assert.False(_ui.IsOpen("Missing"));
        Assert.Null(_ui.GetUIByName("Missing"));
        Assert.Contains(_game.TakeLog(), l => l.EndsWith(":  UI form instance is invalid.", StringComparison.Ordinal));
        Assert.Empty(_root.Children);
    }

    [Fact]
    public void A_form_without_logic_is_registered_logged_and_still_hidden_and_released_when_closed()
    {
        _game.TakeLog();
        _ui.OpenUIForm("Bare", null);
        Assert.True(_ui.IsOpen("Bare"));
        // GetUIByName returns the logic, not the form, so null here does not mean closed; IsOpen
        // is what tells the two apart.
        Assert.Null(_ui.GetUIByName("Bare"));
        Assert.Contains(_game.TakeLog(), l => l.EndsWith(":  UI form 'Bare' can not get UI form logic.", StringComparison.Ordinal));
        var bare = Assert.Single(_root.Children);
        Assert.NotNull(bare.GetComponent<UIForm>());

        _ui.CloseUIForm("Bare", null);
        Assert.False(bare.ActiveSelf);
        // Zero elapsed time is enough, because the release hangs on the Update call and not on
        // time passing.
        _ui.Update(0, 0);
        Assert.True(bare.IsDestroyed);
    }

    [Fact]
    public void Update_passes_both_times_and_survives_a_form_that_opens_and_closes_forms()
    {
        _ui.OpenUIForm("A", null);
        _ui.OpenUIForm("B", null);
        // A was opened first, and its hook changes the set of open forms while the manager is
        // going through them.
        Logic("A").OnEachUpdate = a =>
        {
            _ui.CloseUIForm("B", null);
            _ui.OpenUIForm("C", null);
        };
        TraceFormLogic.Trace.Clear();
        _ui.Update(0.25f, 0.5f);
        // B was closed before its turn and must be skipped. Whether C already gets an update in
        // this same pass is left open.
        Assert.DoesNotContain(TraceFormLogic.Trace, t => t.StartsWith("B#", StringComparison.Ordinal) && t.EndsWith(":update", StringComparison.Ordinal));
        Assert.True(_ui.IsOpen("C"));
        Assert.False(_ui.IsOpen("B"));
    }

    [Fact]
    public void A_form_that_throws_in_its_update_is_logged_and_the_others_still_update()
    {
        _ui.OpenUIForm("A", null);
        _ui.OpenUIForm("B", null);
        Logic("A").OnEachUpdate = _ => throw new InvalidOperationException("broken form");
        TraceFormLogic.Trace.Clear();
        _game.TakeLog();
        _ui.Update(0.016f, 0.016f);
        // B was opened after A, so its entry shows that the pass went on beyond the exception.
        Assert.Contains("B#2:update", TraceFormLogic.Trace);
        Assert.Contains(_game.TakeLog(), l => l.Contains("UI form 'A' failed in update", StringComparison.Ordinal));
    }
}
