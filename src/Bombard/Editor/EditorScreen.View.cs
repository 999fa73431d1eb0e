/*
 * Shows the draft stage in the 3D scene and turns window pixels into places on it. TakeOverScene
 * hides what stood there, remembers the camera and creates the roots for blocks and grid;
 * GiveSceneBack restores what was remembered, so it must come after it. Camera moves change only
 * yaw, pitch and distance, from which ApplyCamera works out the pose. Pick and PickPlane return
 * points relative to StageOrigin, the same space in which RefreshView places blocks and
 * UpdateGhost previews the next one.
 */
using System.Numerics;
using Bombard.App;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Gameplay;
using Bombard.Ui;

namespace Bombard.Editor;

/// <summary>
/// The preset poses of SetView; Orbit and Zoom move on from whichever was set last.
/// </summary>
public enum CameraView
{
    Front,
    Top,
}

/// <summary>Where the pointer's ray meets the stage: a block (and whether on its top) or the platform (block -1), in stage coordinates.</summary>
public readonly record struct StageHit(int Block, Vector3 Point, bool TopFace);

public sealed partial class EditorScreen
{
    /// <summary>
    /// Parent of the drawn blocks and the ghost. It stands at StageOrigin, so their local positions
    /// are stage coordinates.
    /// </summary>
    private SceneObject? _view;
    private SceneObject? _ghost;
    private SceneObject? _grid;
    /// <summary>
    /// Holds only the children that were active when the editor took over, so that giving the scene
    /// back does not wake ones that were already off.
    /// </summary>
    private readonly List<SceneObject> _hidden = [];
    /// <summary>
    /// The main camera's local pose from before the editor moved it, or null if there was no main
    /// camera.
    /// </summary>
    private (Vector3 Position, Quaternion Rotation)? _cameraBefore;
    private MainForm? _mainForm;
    private bool _mainFormWasActive;

    // The orbit: around a point over the platform's middle.
    private float _yaw, _pitch = 0.42f, _distance = 15f;
    /// <summary>
    /// In stage coordinates: 1.2 above the platform's top, which lies at height 0.
    /// </summary>
    private static readonly Vector3 LookAt = new(0, 1.2f, 0.5f);

    public float Yaw => _yaw;
    public float Pitch => _pitch;
    public float Distance => _distance;

    /// <summary>The stage root's world position: where the level flow puts stages.</summary>
    public Vector3 StageOrigin => GameControl.Instance?.EnemyPos?.Position ?? new Vector3(0, 0, 10);

    private void TakeOverScene()
    {
        // The pose has to be read before HoldCamera starts, since that overwrites it.
        if (Bombard.Engine.Rendering.Camera.Main(World) is { } cam) _cameraBefore = (cam.Transform.LocalPosition, cam.Transform.LocalRotation);
        // The stage standing behind the main screen steps aside while the editor's stands there.
        if (GameControl.Instance?.EnemyPos?.Owner is { } pos)
            foreach (var c in pos.Children)
                if (c.ActiveSelf)
                {
                    c.SetActive(false);
                    _hidden.Add(c);
                }
        if (GameEntry.uIManager?.GetUIByName(MainForm.FormName) is MainForm mf)
        {
            _mainForm = mf;
            // Remembered so that a form that was already hidden stays hidden afterwards.
            _mainFormWasActive = mf.Owner.ActiveSelf;
            mf.Owner.SetActive(false);
        }
        if (GameEntry.gameEntry?.screenUnit is { } unit) unit.Enabled = false;
        _view = World.CreateObject("StageEditorView");
        _view.Transform.Position = StageOrigin;
        _grid = World.CreateObject("StageEditorGrid");
        _grid.Transform.Position = StageOrigin;
        BuildGrid(_grid);
        StartRoutine(HoldCamera());
    }

    private void GiveSceneBack()
    {
        // A hidden object may have been destroyed in the meantime, so each is checked before it is
        // switched on.
        foreach (var c in _hidden)
            if (!c.IsDestroyed) c.SetActive(true);
        _hidden.Clear();
        if (_mainForm is { IsDestroyed: false } mf) mf.Owner.SetActive(_mainFormWasActive);
        if (GameEntry.gameEntry?.screenUnit is { } unit)
        {
            // With a screenUnit the saved pose goes onto its transform before CameraMove is
            // called; without one it goes straight onto the main camera.
            unit.Enabled = true;
            if (_cameraBefore is { } before)
            {
                unit.Transform.LocalPosition = before.Position;
                unit.Transform.LocalRotation = before.Rotation;
            }
            unit.CameraMove();
        }
        else if (_cameraBefore is { } b && Bombard.Engine.Rendering.Camera.Main(World) is { } cam)
        {
            cam.Transform.LocalPosition = b.Position;
            cam.Transform.LocalRotation = b.Rotation;
        }
    }

    /// <summary>Faint lines a unit apart over the platform, between whole-unit cells, so placing reads as a grid.</summary>
    private void BuildGrid(SceneObject grid)
    {
        var colour = new Colour(255, 255, 255, 70);
        // The platform's bounds are two-dimensional: their Y is the stage's Z, here and in Pick.
        var lo = StageChecks.PlatformMin;
        var hi = StageChecks.PlatformMax;
        // Starts at the first half unit not below the edge: an edge at -3 gives Ceiling(-3.5) +
        // 0.5 = -2.5. Lines on halves leave whole numbers at the cell centres.
        for (float x = MathF.Ceiling(lo.X - 0.5f) + 0.5f; x < hi.X; x += 1f)
            Line(grid, new Vector3(x, 0.004f, (lo.Y + hi.Y) / 2f), new Vector3(0.025f, 0.004f, hi.Y - lo.Y), colour);
        for (float z = MathF.Ceiling(lo.Y - 0.5f) + 0.5f; z < hi.Y; z += 1f)
            Line(grid, new Vector3((lo.X + hi.X) / 2f, 0.004f, z), new Vector3(hi.X - lo.X, 0.004f, 0.025f), colour);
    }

    /// <summary>
    /// Draws a line as a thin box. The grid's boxes are centred at height 0.004 and 0.004 thick, so
    /// they span 0.002 to 0.006 and do not share a plane with the platform's top.
    /// </summary>
    private void Line(SceneObject parent, Vector3 at, Vector3 size, Colour colour)
    {
        var o = World.CreateObject("line", parent);
        o.Transform.LocalPosition = at;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = MeshShape.Box;
        mr.Size = size;
        mr.Color = colour;
        mr.Transparent = true;
        mr.CastShadows = false;
        mr.Bevel = false;
    }

    // The menu camera drifts by a routine and tweens; the editor's pose is put back after them, at the end of each frame.
    private System.Collections.IEnumerator HoldCamera()
    {
        while (true)
        {
            if (Mode != EditorMode.Play) ApplyCamera();
            yield return Engine.Timing.Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Replaces the whole orbit, so any earlier turning or zooming is lost. The top view's pitch of
    /// 1.45 radians is about 83 degrees, within Orbit's limit.
    /// </summary>
    public void SetView(CameraView view)
    {
        (_yaw, _pitch, _distance) = view switch
        {
            CameraView.Top => (0f, 1.45f, 16f),
            _ => (0f, 0.42f, 15f),
        };
        ApplyCamera();
    }

    public void Orbit(Vector2 pixels)
    {
        _yaw += pixels.X * 0.008f;
        // A drag of 100 pixels adds 0.6 radians. The upper limit stays below a quarter turn (about
        // 1.571), so the camera cannot tip over the top, and the lower one keeps it above the
        // point it looks at. Yaw has no limit.
        _pitch = Math.Clamp(_pitch + pixels.Y * 0.006f, 0.05f, 1.5f);
        ApplyCamera();
    }

    public void Zoom(float notches)
    {
        // Each notch multiplies the distance, so steps feel alike near and far: from 15, one notch
        // gives 13.5 and minus one about 16.7. The result stays within 6 to 30.
        _distance = Math.Clamp(_distance * MathF.Pow(0.9f, notches), 6f, 30f);
        ApplyCamera();
    }

    private Quaternion CameraRotation => Quaternion.CreateFromYawPitchRoll(_yaw, _pitch, 0);

    private void ApplyCamera()
    {
        if (Bombard.Engine.Rendering.Camera.Main(World) is not { } cam) return;
        // A positive pitch tilts forward downwards, so stepping back along it lifts the camera. At
        // the front preset it stands about 7.3 above the platform and 13.2 towards negative Z.
        var forward = Vector3.Transform(Vector3.UnitZ, CameraRotation);
        cam.Transform.Position = StageOrigin + LookAt - forward * _distance;
        cam.Transform.Rotation = CameraRotation;
    }

    /// <summary>What lies under a window pixel: the nearest block, else the platform top (within its edge), else nothing.</summary>
    public StageHit? Pick(Vector2 pixel)
    {
        if (Bombard.Engine.Rendering.Camera.Main(World) is not { } cam) return null;
        // The editor's pose is put back first, because the ray must match the picture the user
        // sees even if something else has moved the camera this frame.
        ApplyCamera();
        var ray = cam.ScreenPointToRay(pixel);
        // Only the origin is shifted into stage coordinates; the stage is not rotated, so the
        // direction holds as it is.
        var o = ray.Origin - StageOrigin;
        var d = ray.Direction;
        float best = float.PositiveInfinity;
        StageHit? hit = null;
        // Tests each block and keeps the smallest t. On a tie the lower index wins, because the
        // comparison is strict.
        for (int i = 0; i < Draft.Blocks.Count; i++)
            if (RayBox(o, d, Draft.Blocks[i].Min, Draft.Blocks[i].Max, out float t, out bool top) && t < best)
            {
                best = t;
                hit = new StageHit(i, o + d * t, top);
            }
        if (hit is not null) return hit;
        // A nearly level ray would divide by almost zero and meet the platform absurdly far away,
        // so it counts as a miss.
        if (MathF.Abs(d.Y) < 1e-5f) return null;
        // Solves for height 0, the platform's top: from 6 up with a direction Y of -0.5, t is 12.
        // A t of zero or less means the plane is not ahead of the camera.
        float tp = -o.Y / d.Y;
        if (tp <= 0) return null;
        var p = o + d * tp;
        if (p.X < StageChecks.PlatformMin.X || p.X > StageChecks.PlatformMax.X || p.Z < StageChecks.PlatformMin.Y || p.Z > StageChecks.PlatformMax.Y) return null;
        return new StageHit(-1, p, true);
    }

    /// <summary>Where a pixel's ray crosses the level plane at <paramref name="height"/> (stage coordinates).</summary>
    public Vector3? PickPlane(Vector2 pixel, float height)
    {
        if (Bombard.Engine.Rendering.Camera.Main(World) is not { } cam) return null;
        var ray = cam.ScreenPointToRay(pixel);
        var o = ray.Origin - StageOrigin;
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        // The same sum as in Pick, for any height: from 7 up to a plane at 2 with a direction Y of
        // -0.5, t is 10. There is no edge check, so the point may lie beyond the platform.
        float t = (height - o.Y) / ray.Direction.Y;
        return t > 0 ? o + ray.Direction * t : null;
    }

    /// <summary>The window pixel where a stage point shows (tests aim with it, as a player aims with the eye).</summary>
    public Vector2 ScreenOf(Vector3 stagePoint)
    {
        ApplyCamera();
        return Bombard.Engine.Rendering.Camera.Main(World)?.WorldToScreenPoint(StageOrigin + stagePoint) ?? Vector2.Zero;
    }

    /// <summary>
    /// Narrows the stretch of ray inside the box one axis at a time; the ray hits if something is
    /// left after all three. Example: box 0 to 1 on each axis, origin (0.5, 4, -1), direction (0,
    /// -1, 0.5). Y allows t 3 to 4 and Z allows 2 to 4, so it enters at 3, through Y and going
    /// down: the top face.
    /// </summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 lo, Vector3 hi, out float t, out bool top)
    {
        // Starting at 0 rejects boxes behind the origin. From inside a box t stays 0 and axis
        // stays -1, so it never counts as a top hit.
        float tmin = 0, tmax = float.PositiveInfinity;
        int axis = -1;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float la = a == 0 ? lo.X : a == 1 ? lo.Y : lo.Z, ha = a == 0 ? hi.X : a == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                // A ray parallel to this pair of faces never crosses them: it misses if it starts
                // outside them, and otherwise the axis sets no limit.
                if (oa < la || oa > ha) { t = 0; top = false; return false; }
                continue;
            }
            float t1 = (la - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The axis that last raised tmin is the one whose face the ray enters through.
            if (t1 > tmin) { tmin = t1; axis = a; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; top = false; return false; }
        }
        t = tmin;
        top = axis == 1 && d.Y < 0;
        return true;
    }

    // ---------------- the blocks as drawn ----------------

    private static readonly Colour Marked = new(230, 40, 40);

    /// <summary>
    /// Redraws from scratch: the old blocks are destroyed and one object is made per draft block,
    /// with its index into Draft.Blocks matching the one in Problems and Selection.
    /// </summary>
    private void RefreshView()
    {
        if (_view is null || _view.IsDestroyed) return;
        // Works on a copy of the list, as destroying a child changes the original. The ghost is
        // spared because UpdateGhost owns it and reuses it.
        foreach (var c in _view.Children.ToList()) if (c != _ghost) World.DestroyImmediate(c);
        if (Mode == EditorMode.Play) return;
        var offenders = StageChecks.Offenders(Problems);
        for (int i = 0; i < Draft.Blocks.Count; i++)
        {
            var b = Draft.Blocks[i];
            var o = World.CreateObject("block" + i, _view);
            o.Transform.LocalPosition = b.Centre;
            var (r, g, bl, a) = StageFile.Colour(b, i);
            var colour = new Colour((byte)r, (byte)g, (byte)bl, (byte)a);
            // Alpha is raised to at least 200 so that the red also shows on see-through blocks: 90
            // becomes 200, while 255 stays.
            if (offenders.Contains(i)) colour = new Colour(Marked.R, Marked.G, Marked.B, (byte)Math.Max(a, (byte)200));
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = b.Barrel ? MeshShape.Cylinder : MeshShape.Box;
            mr.Size = b.Size;
            mr.Color = colour;
            mr.Transparent = colour.A < 255;
            Decorate(o, b, i);
            // Shape cues, not colour alone: a problem gets a red post with a cap above the block, a selected block a white frame.
            if (offenders.Contains(i)) Marker(o, b, Marked, "problem");
            if (Selection.Contains(i)) Frame(o, b);
        }
    }

    /// <summary>The block's own shape cues (glass streaks, bomb band and fuse, stone cracks), as the game draws them.</summary>
    private void Decorate(SceneObject block, EditorBlock b, int index)
    {
        // The parts are children of the block, so their positions are relative to its centre and
        // they go when it is destroyed.
        foreach (var d in StageFile.Decorations(b, index))
        {
            var o = World.CreateObject(d.Name, block);
            o.Transform.LocalPosition = d.Position;
            o.Transform.LocalEulerAngles = d.Rotation;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = d.Cylinder ? MeshShape.Cylinder : MeshShape.Box;
            mr.Size = d.Size;
            mr.Color = new Colour((byte)d.Colour.R, (byte)d.Colour.G, (byte)d.Colour.B, (byte)d.Colour.A);
            mr.Transparent = d.Transparent;
            mr.CastShadows = false;
        }
    }

    private void Marker(SceneObject parent, EditorBlock b, Colour colour, string name)
    {
        var post = World.CreateObject(name, parent);
        // Offsets count from the block's centre. The post spans 0.15 to 0.55 above the top and the
        // cap 0.64 to 0.80, so they clear the block whatever its height.
        post.Transform.LocalPosition = new Vector3(0, b.Size.Y / 2f + 0.35f, 0);
        var mr = post.AddComponent<MeshRenderer>();
        mr.Mesh = MeshShape.Box;
        mr.Size = new Vector3(0.12f, 0.4f, 0.12f);
        mr.Color = colour;
        var dot = World.CreateObject(name + "_dot", parent);
        dot.Transform.LocalPosition = new Vector3(0, b.Size.Y / 2f + 0.72f, 0);
        var md = dot.AddComponent<MeshRenderer>();
        md.Mesh = MeshShape.Box;
        md.Size = new Vector3(0.16f, 0.16f, 0.16f);
        md.Color = colour;
    }

    private void Frame(SceneObject parent, EditorBlock b)
    {
        var s = b.Size;
        float t = 0.05f;
        var white = new Colour(255, 255, 255);
        // Six bars: the four top edges and the two upright edges on the negative Z side, which the
        // front view faces. Each is longer than its edge by the bar's thickness, so the corners
        // close.
        foreach (var (pos, size) in new[]
                 {
                     (new Vector3(0, s.Y / 2f, -s.Z / 2f), new Vector3(s.X + t, t, t)), (new Vector3(0, s.Y / 2f, s.Z / 2f), new Vector3(s.X + t, t, t)),
                     (new Vector3(-s.X / 2f, s.Y / 2f, 0), new Vector3(t, t, s.Z + t)), (new Vector3(s.X / 2f, s.Y / 2f, 0), new Vector3(t, t, s.Z + t)),
                     (new Vector3(-s.X / 2f, 0, -s.Z / 2f), new Vector3(t, s.Y + t, t)), (new Vector3(s.X / 2f, 0, -s.Z / 2f), new Vector3(t, s.Y + t, t)),
                 })
        {
            var e = World.CreateObject("selected", parent);
            e.Transform.LocalPosition = pos;
            var mr = e.AddComponent<MeshRenderer>();
            mr.Mesh = MeshShape.Box;
            mr.Size = size;
            mr.Color = white;
            mr.CastShadows = false;
        }
    }

    /// <summary>The see-through block under the pointer where a click would place the palette block.</summary>
    private (Vector3, Vector3, int, int)? _ghostKey;
    /// <summary>
    /// The verdict for the placement in _ghostKey, valid only while that key still matches.
    /// </summary>
    private bool _ghostFine;

    /// <summary>Times the placement ghost's checks ran (they run on a change only).</summary>
    public int GhostChecks { get; private set; }

    private void UpdateGhost(StageHit? hit, bool dragging)
    {
        if (_view is null || _view.IsDestroyed) return;
        // A ghost needs the platform or the top of a block under the pointer; a hit on a block's
        // side shows none, nor does a drag or a pointer over the interface.
        bool show = Mode == EditorMode.Build && hit is { } h && (h.Block < 0 || h.TopFace) && !dragging && !OverUi();
        if (!show)
        {
            _ghost?.SetActive(false);
            return;
        }
        // Made on first need and kept hidden between uses; it is made again if it was destroyed.
        if (_ghost is null || _ghost.IsDestroyed)
        {
            _ghost = World.CreateObject("ghost", _view);
            var mr = _ghost.AddComponent<MeshRenderer>();
            mr.Transparent = true;
            mr.CastShadows = false;
        }
        var size = PaletteSize;
        var at = PlacementFor(hit!.Value.Point, size);
        // The checks look at every pair of blocks: they run when the ghost's place, its block or the stage changes, not every frame.
        var key = (at, size, PaletteIndex, _checkedVersion);
        if (_ghostKey != key)
        {
            // The candidate is added to a copy, so the draft is untouched. It goes last: with 4
            // blocks in the draft its index is 4, which is the only one looked up among the
            // offenders. Existing problems elsewhere therefore do not turn the ghost red unless it
            // is an offender too.
            var probe = new List<EditorBlock>(Draft.Blocks) { new(PaletteEntry.All[PaletteIndex].Kind, at, size, PaletteEntry.All[PaletteIndex].Barrel) };
            _ghostFine = !StageChecks.Offenders(StageChecks.Problems(probe)).Contains(probe.Count - 1);
            _ghostKey = key;
            GhostChecks++;
        }
        bool fine = _ghostFine;
        _ghost.SetActive(true);
        _ghost.Transform.LocalPosition = at;
        var r = _ghost.GetComponent<MeshRenderer>()!;
        // Shape and size are set on each showing because one ghost object serves all palette
        // entries.
        r.Mesh = PaletteEntry.All[PaletteIndex].Barrel ? MeshShape.Cylinder : MeshShape.Box;
        r.Size = size;
        r.Color = fine ? new Colour(120, 230, 140, 120) : new Colour(240, 60, 60, 140);
    }
}
