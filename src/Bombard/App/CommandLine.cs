/*
 * Turns the argument words into an Options object in one left-to-right pass, and builds the help
 * screen from the same table that the pass checks option names against. Parse decides what each
 * word is (option, value, command or command argument) and hands each recognised option to Apply,
 * which checks its value and stores it. The first failure ends the pass with a message and no
 * Options. CommandRegistry is consulted only for the help text, so a command's name is not checked
 * while parsing.
 */
using System.Globalization;
using System.Text;
using Bombard.Engine.Hosting;

namespace Bombard.App;

/// <summary>
/// Reads the command line into <see cref="Options"/>. Options take "--name value" or "--name=value". The first
/// plain word is a command; after it, words the game does not know are left to the command.
/// </summary>
public static class CommandLine
{
    /// <summary>Exit code for a bad command line (unknown option, bad value, unknown command, no display, missing assets).</summary>
    public const int UsageError = 2;

    /// <summary>
    /// A null arg marks a switch, which is how Parse knows whether to take a value. A new option
    /// needs a row here and a case in Apply: without the row Parse does not recognise it, without
    /// the case Apply rejects it.
    /// </summary>
    private static readonly (string name, string? arg, string help)[] Known =
    [
        ("--help", null, "show this help and exit"),
        ("--version", null, "print the game's version and exit"),
        ("--data-dir", "DIR", "folder for saves, settings and logs (default: the per-user data folder)"),
        ("--seed", "N", "seed of the random source, so a run can be repeated"),
        ("--headless", null, "run without a window, GPU or sound"),
        ("--frames", "N", "run N frames, then exit"),
        ("--max-fps", "N", "cap the window's frame rate at N frames a second (default 60)"),
        ("--screenshot", "FILE", "write the last frame to FILE (PNG); needs the window"),
        ("--log-level", "LEVEL", "debug, info, warning, error or none (default: info)"),
        ("--ads", "MODE", "ad stand-in behaviour: fill, nofill, error, slow, silent or random"),
        ("--lang", "LANG", "language of this run: en or zh (default: the one chosen in the settings, else the system's)"),
        ("--ad-video", "SECONDS", "length of a video of the ad stand-in (default: the settings file's, 5 s)"),
    ];

    public static string HelpText
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine(CultureInfo.InvariantCulture, $"Bombard {GameVersion.Text}: a casual 3D physics cannon game.");
            sb.AppendLine();
            sb.AppendLine("Usage: Bombard [options] [command [command arguments]]");
            sb.AppendLine();
            sb.AppendLine("Options:");
            foreach (var (name, arg, help) in Known)
                sb.AppendLine(CultureInfo.InvariantCulture, $"  {(arg is null ? name : $"{name} {arg}"),-20} {help}");
            // Queried on every read, so the help lists just the commands registered by then.
            var commands = CommandRegistry.All.ToList();
            if (commands.Count > 0)
            {
                sb.AppendLine();
                sb.AppendLine("Commands:");
                foreach (var (name, help) in commands) sb.AppendLine(CultureInfo.InvariantCulture, $"  {name,-20} {help}");
            }
            sb.AppendLine();
            sb.AppendLine("Controls: click to fire, Esc to go back, F11 or Alt+Enter for fullscreen.");
            return sb.ToString();
        }
    }

    /// <summary>True when the game's own options (before any command, or "--") hold --help.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args)
    {
        // Compares raw words without parsing, so help is found even when another word would make
        // Parse fail: "--bogus --help" gives true, "-- --help" gives false.
        foreach (var a in args)
        {
            if (a == "--") return false;
            if (a == "--help") return true;
        }
        return false;
    }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong and the result is null.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // With no command yet, the first word after "--" becomes the command even if it starts
            // with a dash. The inner loop advances the shared index to the end, so no later word
            // is read as an option.
            if (a == "--")
            {
                // Everything after "--" is the command's, untouched.
                for (i++; i < args.Count; i++)
                    if (o.Command is null) o.Command = args[i]; else o.CommandArgs.Add(args[i]);
                break;
            }
            if (!a.StartsWith('-'))
            {
                if (o.Command is null) o.Command = a; else o.CommandArgs.Add(a);
                continue;
            }
            // A single dash is never one of the game's options: "-v" is an error before the
            // command and an argument after it.
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                if (o.Command is not null) { o.CommandArgs.Add(a); continue; }
                error = $"unknown option '{a}'";
                return null;
            }
            string name = a;
            string? inline = null;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only, so "--data-dir=a=b" keeps "a=b" as its value.
            // "--seed=" gives an empty string rather than null, which counts as a value here and
            // is left for Apply to refuse.
            if (eq > 0) { name = a[..eq]; inline = a[(eq + 1)..]; }
            // Find returns a default tuple when nothing matches, hence the null test on its name.
            var known = Array.Find(Known, k => k.name == name);
            if (known.name is null)
            {
                // The whole word is passed on, "=value" included. Known options still go to the
                // game after a command: "bot --seed 5 --level 3" sets Seed to 5 and leaves
                // "--level", "3" to bot.
                if (o.Command is not null) { o.CommandArgs.Add(a); continue; }
                error = $"unknown option '{name}'";
                return null;
            }
            string? value = null;
            if (known.arg is not null)
            {
                // A separate value may start with one dash but not two, so "--seed -5" works while
                // "--seed --headless" reports a missing value. Taking the next word also moves the
                // index past it, or it would be read again as a command.
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else { error = $"{name} needs a value ({known.arg})"; return null; }
            }
            else if (inline is not null) { error = $"{name} takes no value"; return null; }

            if (!Apply(o, name, value, out error)) return null;
        }
        return o;
    }

    /// <summary>
    /// Stores one checked option in o, or returns false with error set and o unchanged. Since each
    /// call overwrites the property, a repeated option keeps its last value.
    /// </summary>
    private static bool Apply(Options o, string name, string? value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--help": o.Help = true; return true;
            case "--version": o.Version = true; return true;
            case "--headless": o.Headless = true; return true;
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0) { error = $"--data-dir: '{value}' is not a folder path"; return false; }
                o.DataDir = value;
                return true;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value) || value.EndsWith('/') || value.EndsWith('\\')) { error = $"--screenshot: '{value}' is not a file path"; return false; }
                o.Screenshot = value;
                return true;
            case "--seed":
                // Only a leading sign and digits pass: "-5" is accepted, while "1,000", " 5" and
                // numbers beyond the int range are refused.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) { error = $"--seed: '{value}' is not a whole number"; return false; }
                o.Seed = seed;
                return true;
            case "--frames":
                // NumberStyles.None allows digits alone, so "+5" fails in parsing; the extra test
                // is there for 0.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1) { error = $"--frames: '{value}' is not a positive whole number"; return false; }
                o.Frames = frames;
                return true;
            case "--max-fps":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps < 1 || fps > 1000) { error = $"--max-fps: '{value}' is not a whole number from 1 to 1000"; return false; }
                o.MaxFps = fps;
                return true;
            case "--log-level":
                // Lower-casing first makes the match ignore case, so "WARN" gives Warning. Null
                // stands for no match and is turned into the error below.
                LogLevel? level = value?.ToLowerInvariant() switch
                {
                    "debug" => Engine.Hosting.LogLevel.Debug,
                    "info" => Engine.Hosting.LogLevel.Info,
                    "warning" or "warn" => Engine.Hosting.LogLevel.Warning,
                    "error" => Engine.Hosting.LogLevel.Error,
                    "none" => Engine.Hosting.LogLevel.None,
                    _ => null,
                };
                if (level is null) { error = $"--log-level: '{value}' is not one of debug, info, warning, error, none"; return false; }
                o.LogLevel = level;
                return true;
            case "--ads":
                var mode = value?.ToLowerInvariant();
                if (mode is null || !Options.AdModes.Contains(mode)) { error = $"--ads: '{value}' is not one of {string.Join(", ", Options.AdModes)}"; return false; }
                o.Ads = mode;
                return true;
            case "--lang":
                // What is stored is the result of Language.Parse, not the text as typed.
                if (Bombard.Lang.Language.Parse(value) is not { } lang) { error = $"--lang: '{value}' is not one of {string.Join(", ", Bombard.Lang.Language.All)}"; return false; }
                o.Lang = lang;
                return true;
            case "--ad-video":
                // The finite test matters because "NaN" parses and would slip past both range
                // comparisons, which are false for it. 0 is refused and 600 accepted.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds) || seconds <= 0 || seconds > 600)
                {
                    error = $"--ad-video: '{value}' is not a length in seconds between 0 and 600";
                    return false;
                }
                o.AdVideoSeconds = seconds;
                return true;
        }
        error = $"unknown option '{name}'";
        return false;
    }
}
