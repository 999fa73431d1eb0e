using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>
/// A small line at the top of the screen while progress is not being saved: the file could not be read at
/// start (the run goes on without saving), or writes keep failing (a full disk, a read-only file). It stays
/// until a save reaches the disk again, so a player never loses progress without being told. It sits on the
/// entry's object and builds its own label above every form; it takes no clicks.
/// </summary>
public sealed class SaveNotice : Component
{

    /// <summary>Name of the notice's object under the interface canvas.</summary>
    public const string ObjectName = "SaveNotice";

    /// <summary>How often the saved-data state is looked at (seconds of real time).</summary>
    private const float Interval = 0.25f;

    private SceneObject? _notice;
    private Label? _label;
    private Sprite? _back;
    private SaveFailure? _shown;
    private string? _shownIn;
    private float _wait;

    /// <summary>Where the problem is read from; the entry's saved-data component unless set (tests).</summary>
    internal Func<SaveFailure?>? Source;

    /// <summary>The text on screen, or null while the notice is hidden.</summary>
    public string? Text => _notice is { ActiveSelf: true } && _label is not null ? _label.Text : null;

    /// <summary>The notice's text for a failure, in the language shown now.</summary>
    public static string TextFor(SaveFailure failure) => Strings.Format(NoticeKey, ReasonOf(failure));

    private const string NoticeKey = "save.notice";

    /// <summary>The reason in the player's words: the table text of the failure's kind (the log keeps the English reason).</summary>
    public static Phrase ReasonOf(SaveFailure failure) => failure.Kind switch
    {
        "folder" => new Phrase("save.folder"),
        "read-only" => new Phrase("save.read_only"),
        "denied" => new Phrase("save.denied"),
        "full" => new Phrase("save.full"),
        "read-only-disk" => new Phrase("save.read_only_disk"),
        "unreadable" => new Phrase("save.unreadable", failure.Path ?? ""),
        "not-kept-aside" => new Phrase("save.not_kept_aside", failure.Path ?? ""),
        "convert" => new Phrase("save.convert"),
        _ => new Phrase("save.refused"),
    };

    protected override void OnUpdate()
    {
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        _wait = Interval;
        var problem = Source is { } s ? s() : GameEntry.gameEntry?.gameDataController?.SaveProblem;
        // A switch of language lays the strip out again around the new words.
        if (problem == _shown && _shownIn == Strings.Current) return;
        _shown = problem;
        _shownIn = Strings.Current;
        if (problem is null)
        {
            _notice?.SetActive(false);
            return;
        }
        if (!Build()) return;
        LangText.Set(_label, NoticeKey, ReasonOf(problem));
        // A dark strip fitted to the text along the top edge of the canvas.
        float height = _label!.MeasuredSize.Y + 18;
        _back!.Size = new Vector2(UiSystem.CanvasWidth - 12, height);
        _notice!.Transform.LocalPosition = new Vector3(0, UiSystem.CanvasHeight / 2f - 6 - height / 2f, 0);
        _notice.SetActive(true);
    }

    private bool Build()
    {
        if (_notice is { IsDestroyed: false }) return true;
        if (UiSystem.Of(World) is not { Root: { } canvas }) return false;
        _notice = World.CreateObject(ObjectName, canvas);
        // Above every form and box.
        var panel = _notice.AddComponent<Panel>();
        panel.Depth = 10_000;
        panel.Size = new Vector2(UiSystem.CanvasWidth, 60);
        var back = World.CreateObject("Back", _notice);
        _back = back.AddComponent<Sprite>();
        _back.SpriteName = "panel_dark";
        _back.RaycastTarget = false;
        _back.Alpha = 1f;
        var text = World.CreateObject("Text", _notice);
        _label = text.AddComponent<Label>();
        _label.FontSize = 22;
        _label.MaxWidth = UiSystem.CanvasWidth - 48;
        _label.Colour = new UiColour(255, 226, 120);
        return true;
    }
}
