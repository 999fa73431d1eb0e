/*
 * Boots a game for the form tests and gives short names to what they read most. The game's objects
 * are reached through static members that are looked up again on each use, so a test must boot
 * before using them and should not expect them to describe an earlier game.
 */
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Tests.Support;
using Bombard.Ui;

namespace Bombard.Tests.Ui;

/// <summary>The game booted headless with the ad stand-in silent (videos never answer by themselves), and shortcuts to its forms.</summary>
internal static class FormRig
{
    public static GameTestHost Boot(int seed = 1)
    {
        var game = GameTestHost.Boot(seed, o => o.Ads = "silent");
        game.Step(2);
        return game;
    }

    public static MainForm Main => (MainForm)GameEntry.uIManager.GetUIByName("MainForm")!;

    public static GameData State => GameData.Instance;

    public static GameEntry Entry => GameEntry.gameEntry;

    public static void Send(GameEventType e, params object[] args) => Entry.gameEvent.SendEvent(e, args);

    /// <summary>
    /// An empty path reads the label on the object itself; otherwise the label must sit on the
    /// object found at the path.
    /// </summary>
    public static string Text(SceneObject o, string path = "") =>
        (path.Length == 0 ? o : o.Find(path)!).GetComponent<Label>()!.Text;

    /// <summary>
    /// Null counts as not shown, as does an object hidden by a parent.
    /// </summary>
    public static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    public static bool Shown(Component? c) => c is not null && c.Owner.ActiveInHierarchy;
}
