using Bombard.Engine.Scene;

namespace Bombard.Editor;

/// <summary>On the root of a player's stage: its name and the ball count the bot proved it with (0: not proved).</summary>
public sealed class StageInfo : Component
{
    public string Title = "";
    public int ProvenBalls;

    public const int MaxTitle = 40;

    /// <summary>A name fit to show and to make a file name from: printable, trimmed, not too long.</summary>
    public static string CleanTitle(string raw)
    {
        var chars = raw.Where(c => !char.IsControl(c)).Take(MaxTitle).ToArray();
        string t = new string(chars).Trim();
        return t.Length == 0 ? EditorTexts.Untitled : t;
    }
}
