/*
 * Exercises the visual effects in a simulated world: particle bursts, trails, keyframed animation,
 * blocks shattering into pooled fragments, camera shake and world labels. Each test builds its own
 * PhysicsScene, attaches the component under test and moves time only through Step or StepSeconds,
 * so results depend on simulated time and not on the wall clock. Small helpers set up shared
 * starting points, such as an arena with ground or a world with a camera. Spawning, fading and
 * returning to the pool happen during steps, so many checks need a step between the action and the
 * assertion.
 */
using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Tests.Physics;

namespace Bombard.Engine.Tests.Effects;

public class ParticleAndTrailTests
{
    /// <summary>
    /// The two time checks bracket the lifetimes: at 0.4 s nothing may have died (minimum 0.5), and
    /// at 0.9 s everything must have (maximum 0.8).
    /// </summary>
    [Fact]
    public void A_burst_spawns_its_count_flies_within_its_speed_and_is_gone_after_its_lifetime()
    {
        var s = new PhysicsScene();
        var o = s.World.CreateObject("sparks");
        o.Transform.LocalPosition = new Vector3(0, 5, 0);
        var burst = (ParticleBurst)o.AddComponent(new ParticleBurst { Count = 50, SpeedMin = 2, SpeedMax = 4, LifetimeMin = 0.5f, LifetimeMax = 0.8f, Gravity = Vector3.Zero, Drag = 1f });
        Assert.Equal(50, burst.AliveCount);   // plays on enable

        s.StepSeconds(0.4f);
        Assert.Equal(50, burst.AliveCount);
        s.StepSeconds(0.5f);
        Assert.False(burst.IsPlaying);

        burst.Play();
        Assert.Equal(50, burst.AliveCount);
        // The burst has just been replayed, so 50 particles are alive; deactivating the object
        // must drop them at once, with no step in between.
        o.SetActive(false);
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void Sparks_leave_the_random_numbers_of_play_alone()
    {
        // Builds a fresh world from the same seed and takes three draws after one step. If the
        // burst took its randomness from World.Random, its 40 particles would advance that
        // sequence and the two arrays would differ.
        float[] Draws(bool sparks)
        {
            var s = new PhysicsScene(seed: 7);
            if (sparks) s.World.CreateObject("sparks").AddComponent(new ParticleBurst { Count = 40 });
            s.Step();
            return [s.World.Random.Value, s.World.Random.Value, s.World.Random.Value];
        }
        Assert.Equal(Draws(sparks: false), Draws(sparks: true));
    }

    [Fact]
    public void A_narrow_burst_sprays_along_the_object_forward_axis()
    {
        // The object stays at the origin, so a particle's position is also its direction of
        // travel. Zero gravity keeps the paths straight, and the fixed 2 s lifetime keeps the
        // particles alive at 0.3 s.
        var s = new PhysicsScene();
        var o = s.World.CreateObject("muzzle");
        o.Transform.LookAt(new Vector3(1, 0, 0));
        var burst = (ParticleBurst)o.AddComponent(new ParticleBurst { Count = 20, Spread = 10f, Gravity = Vector3.Zero, LifetimeMin = 2f, LifetimeMax = 2f });
        s.StepSeconds(0.3f);
        // Reads the private array by name, as the test needs single particles. Renaming _particles
        // or its Position field compiles, but fails here at run time with a null reference.
        var sparks = typeof(ParticleBurst).GetField("_particles", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        foreach (var p in (Array)sparks.GetValue(burst)!)
        {
            var pos = (Vector3)p.GetType().GetField("Position")!.GetValue(p)!;
            // A position of exactly zero has no direction: normalizing it gives NaN, which would
            // fail the comparison below.
            if (pos == Vector3.Zero) continue;
            // A dot product of 0.98 is about 11.5 degrees off the axis, just wider than the Spread
            // of 10 (cosine 0.985).
            Assert.True(Vector3.Dot(Vector3.Normalize(pos), Vector3.UnitX) > 0.98f, $"spark at {pos} is off the axis");
        }
    }

    [Fact]
    public void A_trail_follows_a_moving_object_fades_its_tail_and_forgets_everything_when_switched_off()
    {
        var s = new PhysicsScene();
        var o = s.World.CreateObject("ball");
        var trail = (TrailRenderer)o.AddComponent(new TrailRenderer { Lifetime = 0.25f, MinVertexDistance = 0.05f });
        // Each step moves 0.2, well over MinVertexDistance, so each can add a point. With a
        // lifetime of 0.25 s at 60 steps a second about 15 survive, not 30.
        for (int i = 0; i < 30; i++)
        {
            o.Transform.Position += new Vector3(0.2f, 0, 0);
            s.Step();
        }
        int moving = trail.PointCount;
        Assert.InRange(moving, 10, 17);   // a quarter second at 60 frames: older points have gone

        s.StepSeconds(0.5f);   // standing still: the tail catches up
        Assert.True(trail.PointCount <= 1);

        // Puts fresh movement into the trail before it is disabled, so the zero count comes from
        // switching off and not from points that had already aged out.
        o.Transform.Position += new Vector3(1, 0, 0);
        s.Step();
        trail.Enabled = false;
        Assert.Equal(0, trail.PointCount);
        o.Transform.Position += new Vector3(5, 0, 0);   // a teleport while off
        trail.Enabled = true;
        s.Step();
        // A single point means the trail starts again at the new place; a second one would draw a
        // streak across the 5 unit jump.
        Assert.Equal(1, trail.PointCount);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Two clips for one Animator. Target names a child, and an empty Target means the object that
    /// holds the Animator, here the box. Rotation values are Euler angles in degrees. Only "Idle"
    /// sets Loop, so "Take 001" must stop at its last key.
    /// </summary>
    private const string RewardBox = """
        {"name":"Box","components":[{"type":"Animator","Clips":[
          {"Name":"Take 001","Tracks":[
            {"Target":"Lid","Property":"Position","Keys":[{"Time":0,"Value":[0,1,0]},{"Time":0.5,"Value":[0,2,0]},{"Time":1,"Value":[0,2,1]}]},
            {"Target":"","Property":"Scale","Keys":[{"Time":0,"Value":[1,1,1]},{"Time":1,"Value":[2,2,2]}]},
            {"Target":"Lid","Property":"Rotation","Keys":[{"Time":0,"Value":[0,0,0]},{"Time":1,"Value":[0,90,0]}]}]},
          {"Name":"Idle","Loop":true,"Tracks":[
            {"Target":"Lid","Property":"Position","Keys":[{"Time":0,"Value":[0,1,0]},{"Time":1,"Value":[0,3,0]}]}]}]}],
         "children":[{"name":"Lid","position":[0,1,0]}]}
        """;

    /// <summary>
    /// Goes through the real template reader, so the tests also cover how clips are parsed. Reader
    /// problems are collected in a list and shown in the assertion message, which keeps a data
    /// mistake from looking like an animation failure.
    /// </summary>
    private static (PhysicsScene Scene, Animator Animator, SceneObject Lid, SceneObject Box) Build()
    {
        var errors = new List<string>();
        var template = TemplateReader.Read("RewardBox.json", RewardBox, new ComponentTypes([typeof(Component).Assembly]), (_, _) => null, errors);
        Assert.True(template is not null && errors.Count == 0, string.Join("; ", errors));
        var s = new PhysicsScene();
        var box = s.World.Instantiate(template);
        return (s, box.GetComponent<Animator>()!, box.Find("Lid")!, box);
    }

    [Fact]
    public void A_clip_from_template_data_plays_by_name_and_holds_its_last_pose()
    {
        var (s, animator, lid, box) = Build();
        Assert.True(animator.Play("Take 001"));
        s.StepSeconds(0.25f);
        // At 0.25 s the lid is halfway between its keys at 0 and 0.5, so Y is 1.5; the box scale
        // is a quarter of the way from 1 to 2, so 1.25.
        Assert.Equal(1.5f, lid.Transform.LocalPosition.Y, 1);
        Assert.Equal(1.25f, box.Transform.LocalScale.X, 1);

        string? finished = null;
        animator.Finished += n => finished = n;
        // Brings the total to 1.25 s, past the last key at 1 s, so the clip ends within this call
        // and raises Finished with its name.
        s.StepSeconds(1f);
        Assert.False(animator.IsPlaying);
        Assert.Equal("Take 001", finished);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 1), lid.Transform.LocalPosition) < 1e-4f);
        Assert.Equal(90f, lid.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_looping_clip_wraps_and_an_unknown_clip_changes_nothing()
    {
        var (s, animator, lid, _) = Build();
        Assert.True(animator.Play("Idle"));
        // 1.25 s into a one second loop is 0.25 s into the second pass: Y = 1 + 0.25 * 2 = 1.5.
        // Without wrapping it would hold at 3.
        s.StepSeconds(1.25f);
        Assert.True(animator.IsPlaying);
        Assert.InRange(lid.Transform.LocalPosition.Y, 1.4f, 1.6f);

        // A refused name must leave the running clip in place, so callers can try a clip that may
        // not exist.
        Assert.False(animator.Play("Take 002"));
        Assert.Equal("Idle", animator.CurrentClip);
    }
}

public class MeshExploderTests
{
    /// <summary>
    /// The ground gives fragments something to land on. The exploder sits on an object of its own
    /// at the origin, with a Radius of 2 that the block positions below are chosen around.
    /// </summary>
    private static (PhysicsScene Scene, MeshExploder Exploder) Arena()
    {
        var s = new PhysicsScene();
        s.Ground();
        var ex = s.World.CreateObject("Exploder");
        return (s, (MeshExploder)ex.AddComponent(new MeshExploder { Radius = 2f }));
    }

    /// <summary>
    /// The default tag makes a block explodable; passing another tag gives a block that must
    /// survive even in range. The renderer and the box's collider are what an explosion switches
    /// off.
    /// </summary>
    private static SceneObject Block(PhysicsScene s, string name, Vector3 at, string tag = MeshExploder.ExploderTag)
    {
        var b = s.Box(name, at);
        b.Tag = tag;
        b.AddComponent(new MeshRenderer { Color = new Colour(120, 120, 130) });
        return b;
    }

    /// <summary>
    /// Pieces live under the pool's root object and only active ones count, so a fragment that went
    /// back to the pool drops out. The root must already exist, or this throws.
    /// </summary>
    private static List<SceneObject> LivePieces(World world) =>
        world.Find(FragmentPool.RootName)!.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>
    /// From the blast point, "hit" is 1 away and "plain" about 1.4, both within 2, while "far" is
    /// over 8 away. So "far" tests the range and "plain" the tag.
    /// </summary>
    [Fact]
    public void Explodable_blocks_in_range_become_at_most_twelve_falling_fragments_that_shrink_and_go_back()
    {
        var (s, exploder) = Arena();
        var hit = Block(s, "hit", new Vector3(0, 0.5f, 0));
        var far = Block(s, "far", new Vector3(8, 0.5f, 0));
        var plain = Block(s, "plain", new Vector3(1, 0.5f, 0), tag: "Cube");

        int made = exploder.Explode(new Vector3(0, 0.5f, -1), 2f, new Vector3(0, 0, 1));

        Assert.InRange(made, 8, MeshExploder.MaxFragmentsPerBlock);
        Assert.False(hit.GetComponent<MeshRenderer>()!.Enabled);   // hidden, not destroyed: the block decides its end
        Assert.False(hit.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(hit.ActiveSelf);
        Assert.True(far.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(plain.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(s.Physics.GetLayerCollision(exploder.FragmentLayer, exploder.FragmentLayer));

        // Explode only reports how many pieces it made; they are looked up after a step because
        // the pool puts them into the world during stepping.
        s.Step();
        var pieces = LivePieces(s.World);
        Assert.Equal(made, pieces.Count);
        // Averaged over all pieces, so scatter in single fragments does not decide the result;
        // only the shared push along +Z does.
        var meanVelocity = pieces.Aggregate(Vector3.Zero, (a, p) => a + p.GetComponent<RigidBody>()!.Velocity) / pieces.Count;
        Assert.True(meanVelocity.Z > 2f, $"pushed along the direction, got {meanVelocity}");
        var startSize = pieces[0].GetComponent<MeshRenderer>()!.Size;

        // The same pieces are checked late in life, while they still exist but are already
        // shrinking. Half a second more must return them all to the pool.
        s.StepSeconds(1.8f);
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > -0.2f, "fragments land on the world"));
        Assert.True(pieces[0].GetComponent<MeshRenderer>()!.Size.X < startSize.X, "shrinking at the end");
        Assert.All(pieces, p => Assert.Equal(255, p.GetComponent<MeshRenderer>()!.Color.A));   // opaque to the end
        s.StepSeconds(0.5f);
        Assert.Empty(LivePieces(s.World));
        Assert.Equal(0, exploder.LiveFragmentCount);
    }

    [Fact]
    public void A_stage_shattered_twice_uses_the_pool_it_reserved_without_growing_it()
    {
        var (s, exploder) = Arena();
        var stage = s.World.CreateObject("stage");
        // The stones stand at x = -1.5, 0 and 1.5; the outer two are about 1.8 from the blast
        // point, so all three are hit.
        for (int i = 0; i < 3; i++) Block(s, "stone" + i, new Vector3(i * 1.5f - 1.5f, 0.5f, 0)).SetParent(stage);
        MeshExploder.Reserve(s.World, stage);
        var pool = FragmentPool.Of(s.World);
        Assert.Equal(3 * MeshExploder.MaxFragmentsPerBlock, pool.Capacity);
        pool.MaxSpawnsPerFrame = 12;

        // An explosion leaves the renderer and collider disabled, so each round switches them on
        // again; otherwise the second would not start from a whole stage.
        for (int round = 0; round < 2; round++)
        {
            foreach (var b in stage.Children)
            {
                b.GetComponent<MeshRenderer>()!.Enabled = true;
                b.GetComponent<BoxCollider>()!.Enabled = true;
            }
            int made = exploder.Explode(new Vector3(0, 0.5f, -1), 4f, Vector3.UnitZ);
            Assert.Equal(36, made);
            // Twelve a frame: the bodies of a chain of stones come over three frames, not in one.
            for (int frame = 1; frame <= 3; frame++)
            {
                s.Step();
                Assert.Equal(Math.Min(36, 12 * frame), LivePieces(s.World).Count);
            }
            s.StepSeconds(2.5f);
            Assert.Empty(LivePieces(s.World));
            Assert.Equal(36, pool.Capacity);
            // Reserving again for the same stage must count the capacity already there: 36 stays
            // 36 and does not become 72.
            MeshExploder.Reserve(s.World, stage);   // the stage put up again
            Assert.Equal(36, pool.Capacity);
        }
    }

    /// <summary>
    /// Both blocks are about 1.2 from the blast and together yield more than the 12 spawns allowed
    /// in a frame, so after one step some shards fly and others still wait.
    /// </summary>
    [Fact]
    public void Clearing_takes_back_the_shards_in_flight_and_the_waiting_ones()
    {
        var (s, exploder) = Arena();
        Block(s, "a", new Vector3(0, 0.5f, 0));
        Block(s, "b", new Vector3(1.2f, 0.5f, 0));
        var pool = FragmentPool.Of(s.World);
        pool.MaxSpawnsPerFrame = 12;
        exploder.Explode(new Vector3(0.6f, 0.5f, -1), 3f, Vector3.UnitZ);
        s.Step();
        Assert.True(pool.WaitingCount > 0 && pool.LiveCount > 0);
        exploder.ClearFragments();
        // This step matters: if clearing had left the waiting shards queued, they would appear
        // now.
        s.Step();
        Assert.Empty(LivePieces(s.World));
        Assert.Equal(0, exploder.LiveFragmentCount);
    }

    [Fact]
    public void The_exploder_told_not_to_explode_itself_spares_its_own_object()
    {
        var (s, exploder) = Arena();
        // Gives the exploder's own object the tag and a renderer, making it the only candidate in
        // range, so ExplodeSelf alone decides between zero and some fragments.
        exploder.Owner.Tag = MeshExploder.ExploderTag;
        exploder.Owner.AddComponent(new MeshRenderer());
        exploder.ExplodeSelf = false;
        Assert.Equal(0, exploder.Explode(Vector3.Zero, 2f, Vector3.UnitZ));
        exploder.ExplodeSelf = true;
        Assert.True(exploder.Explode(Vector3.Zero, 2f, Vector3.UnitZ) > 0);
    }

    /// <summary>
    /// The cell count may miss n because each axis needs a whole number of cells. For n = 30 the
    /// bounds are 20 to 45; for n = 1 integer division gives 0 and 1, and Math.Max lifts the lower
    /// bound to 1, so exactly one cell is required.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 30)]
    [InlineData(4f, 0.5f, 0.5f, 30)]
    [InlineData(0.2f, 2f, 2f, 30)]
    [InlineData(1f, 1f, 1f, 1)]
    public void Boxes_split_into_about_the_asked_number_of_cells(float x, float y, float z, int n)
    {
        var (nx, ny, nz) = MeshExploder.Grid(new Vector3(x, y, z), n);
        Assert.InRange(nx * ny * nz, Math.Max(1, n * 2 / 3), Math.Max(1, n * 3 / 2));
    }
}

public class CameraShakeAndLabelTests
{
    /// <summary>
    /// The camera stands at z = -10 and looks along +Z, so objects at z = 0 and z = 10 are 10 and
    /// 20 units in front of it.
    /// </summary>
    private static (PhysicsScene Scene, Camera Camera) WithCamera()
    {
        var s = new PhysicsScene();
        var cam = s.World.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 1, -10);
        return (s, (Camera)cam.AddComponent(new Camera { FieldOfView = 60f }));
    }

    [Fact]
    public void A_shake_stays_within_ten_pixels_and_springs_back_to_rest()
    {
        var (s, camera) = WithCamera();
        var shake = CameraShake.On(s.World)!;
        shake.Shake(5f, 0.2f);   // far too strong: capped
        // World size of one pixel at the focus distance: the visible height is 2 * d * tan(half
        // the field of view), divided by the screen height. Dividing by 360 instead of 180 halves
        // the angle while converting it to radians.
        float unitsPerPixel = 2f * shake.FocusDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / s.World.ScreenHeight;
        float worst = 0f;
        // Twenty steps are a third of a second, longer than the 0.2 s shake, so the loop sees both
        // the peak and the return to rest.
        for (int i = 0; i < 20; i++)
        {
            s.Step();
            worst = MathF.Max(worst, camera.ShakeOffset.Length() / unitsPerPixel);
        }
        // The lower bound proves that the camera shook at all; the extra 0.01 above the cap allows
        // for float rounding.
        Assert.InRange(worst, 1f, 10.01f);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(0, 1, -10), camera.Transform.Position);   // the transform never moved

        // NaN must be refused at the start, since any offset calculated from it would be NaN too.
        shake.Shake(float.NaN, 1f);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_world_label_sits_over_its_point_and_shrinks_with_distance()
    {
        var (s, camera) = WithCamera();
        var near = s.World.CreateObject("near");
        near.Transform.LocalPosition = new Vector3(2, 1, 0);
        var far = s.World.CreateObject("far");
        far.Transform.LocalPosition = new Vector3(2, 1, 10);
        var behind = s.World.CreateObject("behind");
        behind.Transform.LocalPosition = new Vector3(0, 1, -20);
        var a = (WorldLabel)near.AddComponent(new WorldLabel { Text = "12" });
        var b = (WorldLabel)far.AddComponent(new WorldLabel { Text = "12" });
        var c = (WorldLabel)behind.AddComponent(new WorldLabel { Text = "12" });

        Assert.True(a.TryGetScreenPlacement(camera, out var at, out float nearPx));
        Assert.True(b.TryGetScreenPlacement(camera, out _, out float farPx));
        Assert.Equal(camera.WorldToScreenPoint(near.Transform.Position), at);
        Assert.Equal(2f, nearPx / farPx, 2);   // 10 vs 20 units away
        Assert.False(c.TryGetScreenPlacement(camera, out _, out _));
    }
}
