/*
 * Gives tests a component whose callbacks leave a readable trace and can be made to act at a
 * chosen point, such as hiding or destroying the owner. An action runs after its callback's line
 * is noted, so whatever it triggers comes later in the journal.
 */
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Scene;

/// <summary>Writes every callback as "id:callback" into a shared journal; optional actions run inside callbacks.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = [];
    public string Id = "p";
    public Action<Probe>? OnEnableDo, OnStartDo, OnUpdateDo;

    private void Note(string what) => Journal.Add($"{Id}:{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() { Note("enable"); OnEnableDo?.Invoke(this); }
    protected override void OnStart() { Note("start"); OnStartDo?.Invoke(this); }
    protected override void OnUpdate() { Note("update"); OnUpdateDo?.Invoke(this); }
    protected override void OnFixedUpdate() => Note("fixed");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");

    public static Probe On(SceneObject o, List<string> journal, string id)
    {
        // Journal and Id are set before AddComponent, which on a live object runs create and
        // enable at once; set later, they would miss those lines.
        var p = new Probe { Journal = journal, Id = id };
        o.AddComponent(p);
        return p;
    }
}
