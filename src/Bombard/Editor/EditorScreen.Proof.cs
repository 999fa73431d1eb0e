using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Bombard.App;

namespace Bombard.Editor;

public sealed partial class EditorScreen
{
    private Process? _proof;
    private readonly ConcurrentQueue<string> _proofLines = new();

    public bool Proving => _proof is not null;

    // The blocks the bot is playing or played: its figures hold for these only.
    private EditorBlock[] _provedBlocks = [];

    // The stage file the bot was given: the best try is played again from the same reading of it.
    private string? _provedFile;

    /// <summary>The last proof is of the structure as it stands now.</summary>
    public bool ProofIsCurrent => LastProof is not null && _provedBlocks.SequenceEqual(Draft.Blocks);
    public ProofResult? LastProof { get; private set; }

    /// <summary>Starts the bot on the stage in a child process; the editor stays usable meanwhile.</summary>
    public void StartProof()
    {
        if (Proving || Mode != EditorMode.Build) return;
        if (Problems.Count > 0)
        {
            Say(EditorTexts.CannotPlay + " " + Problems[0].Text);
            return;
        }
        try
        {
            string folder = Path.Combine(Game.DataDir, "prove");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, "stage.json");
            _provedFile = StageFile.Write(Draft);
            StageLibrary.WriteAtomically(file, _provedFile);
            _provedBlocks = [.. Draft.Blocks];
            LastProof = null;
            ShowOffer(null);
            var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true };
            string exe = Environment.ProcessPath ?? "dotnet";
            start.FileName = exe;
            // Run as "dotnet Bombard.dll": the child needs the game's assembly named (found beside the program, since a
            // single-file release has no assembly location; there the program itself is the game).
            if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(EditorScreen).Assembly.GetName().Name + ".dll"));
            foreach (var a in new[] { "prove-stage", file, StageProof.DefaultTries.ToString(CultureInfo.InvariantCulture),
                         StageProof.DefaultShare.ToString(CultureInfo.InvariantCulture), "--data-dir", folder })
                start.ArgumentList.Add(a);
            var p = new Process { StartInfo = start, EnableRaisingEvents = true };
            p.OutputDataReceived += (_, e) => { if (e.Data is { } line) _proofLines.Enqueue(line); };
            p.Exited += (_, _) => _proofLines.Enqueue("exit");
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            _proof = p;
            ShowProgress(0, EditorTexts.Proving);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Game.Log.Warning($"editor: the bot did not start: {ex.Message}");
            Say(EditorTexts.ProveFailed);
        }
    }

    /// <summary>Takes what the bot's process said since the last frame (main thread).</summary>
    private void PollProof()
    {
        while (_proofLines.TryDequeue(out var line))
        {
            var parts = line.Split(' ');
            if (parts is ["progress", var d, var t] && int.TryParse(d, CultureInfo.InvariantCulture, out int done) && int.TryParse(t, CultureInfo.InvariantCulture, out int total) && total > 0)
                ShowProgress((double)done / total, EditorTexts.ProveProgress(done, total));
            else if (ProofResult.FromLine(line) is { } result) TakeProof(result);
            else if (line == "exit")
            {
                _proof?.Dispose();
                _proof = null;
                HideProgress();
                if (LastProof is null) Say(EditorTexts.ProveFailed);
            }
        }
    }

    /// <summary>Shows the bot's figures and offers its ball count for the stage.</summary>
    public void TakeProof(ProofResult result)
    {
        LastProof = result;
        if (_proof is null)
        {
            _provedBlocks = [.. Draft.Blocks];
            _provedFile = StageFile.Write(Draft);
        }
        if (result.Balls is not { } balls)
        {
            Say(EditorTexts.ProveFailed);
            return;
        }
        Say(EditorTexts.ProveResult(balls, result.Share, result.WinRate, result.GradeSpread));
        ShowOffer(balls);
    }

    /// <summary>Gives the stage the ball count the bot proved.</summary>
    public void AcceptProof()
    {
        if (LastProof?.Balls is not { } balls || !ProofIsCurrent) return;
        History.Do("proved balls", Draft, d => d.ProvenBalls = balls);
        // Offered once; the best try stays there to watch.
        if (Buttons.TryGetValue("UseBalls", out var use)) use.SetActive(false);
        Refresh();
    }

    private void ShowOffer(int? balls)
    {
        if (!Buttons.TryGetValue("UseBalls", out var b))
        {
            if (_ui is null) return;
            b = MakeButton(_ui, "UseBalls", new System.Numerics.Vector2(-85, 350), new System.Numerics.Vector2(300, 60), "btn_green", EditorTexts.Keys.UseBalls, AcceptProof, 0);
            MakeButton(_ui, "Watch", new System.Numerics.Vector2(165, 350), new System.Numerics.Vector2(170, 60), "btn_blue", EditorTexts.Keys.Watch, () => StartWatch());
        }
        b.SetActive(balls is not null && ProofIsCurrent);
        Buttons["Watch"].SetActive(ProofIsCurrent && LastProof is { Best: not null });
        if (balls is { } n) Bombard.Lang.LangText.Set(b.Find("Label"), EditorTexts.Keys.UseBalls, n);
    }

    /// <summary>The offer goes when the structure is no longer the one proved (and comes back with an undo).</summary>
    private void RefreshOffer()
    {
        if (!Buttons.TryGetValue("UseBalls", out var use)) return;
        bool current = ProofIsCurrent;
        use.SetActive(current && LastProof?.Balls is { } n && n != Draft.ProvenBalls);
        Buttons["Watch"].SetActive(current && LastProof is { Best: not null });
    }

    private void StopProof()
    {
        if (_proof is not { } p) return;
        _proof = null;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
