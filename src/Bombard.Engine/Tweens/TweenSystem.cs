using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tweens;

/// <summary>
/// Runs the world's tweens once per frame in the late frame step. Tweens started while the tweens run (from a
/// completion callback) begin on the next frame. No allocation per frame in steady state.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _added = [];
    private bool _ticking;

    /// <summary>The world's tween system, added on first use.</summary>
    public static TweenSystem Of(World world) => world.GetSystem<TweenSystem>() ?? world.AddSystem(new TweenSystem());

    public int Count => _active.Count + _added.Count;

    public Tween Add(Tween tween)
    {
        (_ticking ? _added : _active).Add(tween);
        return tween;
    }

    /// <summary>A tween of any value held in a Vector3 (use X alone for a single number).</summary>
    public Tween To(SceneObject? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float seconds) =>
        Add(new Tween(target, get, set, end, seconds));

    /// <summary>A tween of one number from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value(float from, float to, float seconds, Action<float> set, SceneObject? target = null)
    {
        float current = from;
        return Add(new Tween(target, () => new Vector3(current, 0, 0), v => { current = v.X; set(v.X); }, new Vector3(to, 0, 0), seconds));
    }

    /// <summary>Kills every tween of <paramref name="target"/>.</summary>
    public int KillAll(SceneObject target, bool complete = false)
    {
        int n = 0;
        foreach (var list in (List<Tween>[])[_active, _added])
            for (int i = 0; i < list.Count; i++)
                if (list[i].Target == target && list[i].IsActive) { list[i].Kill(complete); n++; }
        return n;
    }

    void IWorldSystem.LateFrame(World world)
    {
        float scaled = world.Clock.DeltaTime, real = world.Clock.UnscaledDeltaTime;
        _ticking = true;
        int w = 0;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                bool alive;
                try { alive = t.Tick(t.IgnoreTimeScale ? real : scaled); }
                catch (Exception ex)
                {
                    // A throwing callback ends its tween; the others go on.
                    world.ReportException(ex, null);
                    t.Kill();
                    alive = false;
                }
                if (alive) _active[w++] = t;
            }
        }
        finally
        {
            _active.RemoveRange(w, _active.Count - w);
            _ticking = false;
            if (_added.Count > 0)
            {
                _active.AddRange(_added);
                _added.Clear();
            }
        }
    }

    void IWorldSystem.Shutdown(World world)
    {
        _active.Clear();
        _added.Clear();
    }
}
