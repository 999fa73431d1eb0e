using System.Numerics;
using Bombard.App;
using Bombard.Engine.Effects;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Editor;

public sealed partial class EditorScreen
{
    private ProofReplay? _replay;
    private SceneObject? _mirror;
    private readonly Dictionary<MeshRenderer, Twin> _twins = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _shown = [], _parts = [];
    private readonly Dictionary<ParticleBurst, (ParticleBurst Twin, int Alive)> _bursts = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleBurst> _burstsShown = [];

    private sealed class Twin(MeshRenderer renderer)
    {
        public MeshRenderer Renderer { get; } = renderer;
        public int Seen { get; set; }
    }
    private (Vector3 Position, Quaternion Rotation)? _gunBefore;
    private float _watchOwed;
    private int _watchStamp, _watchShownShots;

    /// <summary>The bot's best try is being shown.</summary>
    public bool Watching => Mode == EditorMode.Watch;

    /// <summary>The try being shown (its frames, shots and, once played out, its end hash), or null.</summary>
    public ProofReplay? WatchedTry => _replay;

    /// <summary>
    /// Shows the bot's best try as the bot played it. The try runs again in a headless game of its own (same
    /// seed, same stage, same taps on the same frames), so it ends exactly as the bot's run ended; this screen
    /// draws its blocks and balls where that game has them, from the play camera's place.
    /// </summary>
    public bool StartWatch()
    {
        if (Mode != EditorMode.Build || !ProofIsCurrent || LastProof?.Best is not { } best || _provedFile is null) return false;
        // The bot read the stage from the file it was given: the same reading here gives the same template.
        if (StageFile.Read(_provedFile, out _) is not { } proved) return false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var replay = ProofReplay.Start(best, StageProof.StageJson(proved), Path.Combine(Game.DataDir, "prove", "watch"));
        World.Log.Info($"editor: the best try is up again in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        if (replay is null)
        {
            World.Log.Error("editor: the best try could not be put up again");
            Say(EditorTexts.ProveFailed);
            return false;
        }
        Mode = EditorMode.Watch;
        _replay = replay;
        _watchOwed = 0;
        _watchShownShots = -1;
        WatchBurstsPlayed = 0;
        _view?.SetActive(false);
        _grid?.SetActive(false);
        ShowBuildControls(false);
        _mirror = World.CreateObject("StageEditorWatch");
        if (GameEntry.gameEntry?.gunControl is { } gun) _gunBefore = (gun.Transform.Position, gun.Transform.Rotation);
        SyncWatch();
        Say(EditorTexts.WatchingBest(best.Taps.Count));
        return true;
    }

    private void TickWatch()
    {
        if (_replay is not { } replay) return;
        // The try runs in its own fixed frames, at the pace of real time (a slow frame here catches up a little).
        _watchOwed = MathF.Min(_watchOwed + Time.UnscaledDeltaTime, 4f / 60f);
        bool wasDone = replay.Done;
        if (replay.Over) return;
        while (_watchOwed >= 1f / 60f - 1e-5f && !replay.Over)
        {
            replay.Step();
            _watchOwed -= 1f / 60f;
        }
        SyncWatch();
        bool shot = replay.Shots != _watchShownShots;
        _watchShownShots = replay.Shots;
        ShowProgress(replay.Frames == 0 ? 1 : (double)replay.Frame / replay.Frames,
            shot ? EditorTexts.WatchProgress(replay.Shots, LastProof?.BestShots ?? 0) : null);
        if (replay.Done && !wasDone)
        {
            if (replay.Matches) World.Log.Info($"editor: the best try ended in the bot's own world (hash {replay.Hash:x16})");
            else World.Log.Warning($"editor: the best try ended with world hash {replay.Hash:x16}, the bot's run with {LastProof?.Best?.Hash:x16}");
            Say(EditorTexts.WatchEnded(replay.Shots));
        }
    }

    /// <summary>Puts a drawn twin of every block, shard, stone piece and ball of the try where the try has it, and the camera and cannon where its are.</summary>
    private void SyncWatch()
    {
        if (_replay is not { } replay || _mirror is null) return;
        _watchStamp++;
        // The try's platform stands where this game's does; should they ever differ, the stage is moved onto this one.
        var offset = StageOrigin - (replay.StageRoot?.Transform.Position ?? StageOrigin);
        _shown.Clear();
        replay.StageRoot?.GetComponentsInChildren(_shown, includeInactive: false);
        // Shattered stone flies as pooled pieces outside the stage.
        if (replay.World.GetService<Bombard.Engine.Effects.FragmentPool>() is { IsDestroyed: false } pool)
        {
            pool.Owner.GetComponentsInChildren(_parts, includeInactive: false);
            _shown.AddRange(_parts);
        }
        if (replay.Gun is { } gun)
            foreach (var ball in gun.bullets)
                if (!ball.IsDestroyed && ball.ActiveInHierarchy)
                {
                    ball.GetComponentsInChildren(_parts, includeInactive: false);
                    _shown.AddRange(_parts);
                }
        foreach (var source in _shown)
        {
            if (!source.Enabled) continue;
            if (!_twins.TryGetValue(source, out var entry))
            {
                var twin = World.CreateObject("twin", _mirror).AddComponent<MeshRenderer>();
                twin.Mesh = source.Mesh;
                twin.CustomMesh = source.CustomMesh;
                twin.Texture = source.Texture;
                twin.Material = source.Material;
                twin.CastShadows = source.CastShadows;
                twin.Bevel = source.Bevel;
                _twins[source] = entry = new Twin(twin);
            }
            entry.Seen = _watchStamp;
            Show(entry.Renderer, source, offset);
        }
        foreach (var t in _twins.Values)
            if (t.Seen != _watchStamp && t.Renderer.Owner.ActiveSelf) t.Renderer.Owner.SetActive(false);
        SyncBursts(replay, offset);
        if (replay.Camera is { } from && Bombard.Engine.Rendering.Camera.Main(World) is { } to)
        {
            to.Transform.SetWorldPose(from.Transform.Position + offset, from.Transform.Rotation);
            to.FieldOfView = from.FieldOfView;
        }
        if (replay.Gun is { } g && GameEntry.gameEntry?.gunControl is { } live)
            live.Transform.SetWorldPose(g.Transform.Position + offset, g.Transform.Rotation);
    }

    /// <summary>
    /// Muzzle flashes, blasts and glass sparkle of the try: a burst of its that has just started (more particles
    /// alive than at the last look) starts a twin here, at the same place with the same settings. The twin's
    /// particles are this game's own cosmetic ones; nothing of them goes back to the try.
    /// </summary>
    private void SyncBursts(ProofReplay replay, Vector3 offset)
    {
        if (_mirror is null) return;
        foreach (var root in replay.World.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            root.GetComponentsInChildren(_burstsShown, includeInactive: false);
            foreach (var source in _burstsShown)
            {
                if (!source.Enabled) continue;
                int alive = source.AliveCount;
                if (!_bursts.TryGetValue(source, out var entry))
                {
                    var twin = World.CreateObject("burst", _mirror).AddComponent<ParticleBurst>();
                    twin.PlayOnEnable = false;
                    entry = (twin, 0);
                }
                if (alive > entry.Alive)
                {
                    var t = entry.Twin;
                    t.Count = source.Count;
                    t.SpeedMin = source.SpeedMin;
                    t.SpeedMax = source.SpeedMax;
                    t.LifetimeMin = source.LifetimeMin;
                    t.LifetimeMax = source.LifetimeMax;
                    t.StartSize = source.StartSize;
                    t.EndSize = source.EndSize;
                    t.StartColour = source.StartColour;
                    t.EndColour = source.EndColour;
                    t.Gravity = source.Gravity;
                    t.Spread = source.Spread;
                    t.Drag = source.Drag;
                    t.Transform.SetWorldPose(source.Transform.Position + offset, source.Transform.Rotation);
                    t.Play();
                    WatchBurstsPlayed++;
                }
                _bursts[source] = (entry.Twin, alive);
            }
        }
    }

    /// <summary>Bursts of the try started here since the watch began (a test reads it).</summary>
    public int WatchBurstsPlayed { get; private set; }

    private static void Show(MeshRenderer twin, MeshRenderer source, Vector3 offset)
    {
        twin.Size = source.Size;
        twin.Color = source.Color;
        twin.Transparent = source.Transparent;
        twin.Transform.SetWorldPose(source.Transform.Position + offset, source.Transform.Rotation);
        twin.Transform.LocalScale = source.Transform.LossyScale;
        if (!twin.Owner.ActiveSelf) twin.Owner.SetActive(true);
    }

    /// <summary>Twins shown right now (a test reads it).</summary>
    public int WatchTwinsShown => _twins.Values.Count(t => t.Renderer.Owner.ActiveSelf);

    private void EndWatch()
    {
        _replay?.Dispose();
        _replay = null;
        _twins.Clear();
        _bursts.Clear();
        _mirror?.Let(o => World.DestroyImmediate(o));
        _mirror = null;
        if (_gunBefore is { } g && GameEntry.gameEntry?.gunControl is { } gun) gun.Transform.SetWorldPose(g.Position, g.Rotation);
        _gunBefore = null;
        ShowBuildControls(true);
        ShowHelp(HelpShown);
    }
}
