/*
 * Checks ray casts, sphere overlaps and the camera's conversions between screen and world. The
 * camera tests take their scene from WithCamera, so distances are counted from its fixed place at
 * z = -10, looking along +Z. Expected values follow from the box faces rather than the centres.
 * Conversions are tested as a round trip: a world point goes to a pixel, the pixel to a ray, and
 * the ray must pass through the point again.
 */
using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;

namespace Bombard.Engine.Tests.Physics;

public class QueryTests
{
    private static (PhysicsScene Scene, Camera Camera) WithCamera()
    {
        var s = new PhysicsScene();
        var cam = s.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        // Ten units behind the origin at height 1: a unit box centred at z = 10 has its front face
        // 19.5 away.
        cam.Transform.LocalPosition = new Vector3(0, 1, -10);
        var camera = (Camera)cam.AddComponent(new Camera { FieldOfView = 60f });
        return (s, camera);
    }

    [Fact]
    public void A_ray_through_a_screen_point_hits_the_object_drawn_there()
    {
        var (s, camera) = WithCamera();
        s.Box("near", new Vector3(-3, 1, 5));
        var target = s.Box("target", new Vector3(3, 2, 10));
        s.Box("behind", new Vector3(3, 2, 14));   // hidden by the target
        s.Step();

        var px = camera.WorldToScreenPoint(target.Transform.Position);
        Assert.True(px.X > s.World.ScreenWidth / 2f, "+X is drawn on the right");
        // Pixel Y grows downwards, so a point above the camera gets a value below half the screen
        // height.
        Assert.True(px.Y < s.World.ScreenHeight / 2f, "above the camera is drawn in the upper half");

        Assert.True(s.Physics.RaycastFromScreen(camera, px, float.PositiveInfinity, out var hit));
        Assert.Same(target, hit.Object);
        // The target's centre is 20 in front of the camera along Z and its front face 19.5, so the
        // sight line enters the box at 19.5/20 of the way.
        var alongSight = camera.Transform.Position + (target.Transform.Position - camera.Transform.Position) * (19.5f / 20f);
        Assert.True(Vector3.Distance(hit.Point, alongSight) < 0.01f, $"front face on the line of sight, got {hit.Point}");
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.Equal(Vector3.Distance(camera.Transform.Position, hit.Point), hit.Distance, 3);
        Assert.Same(camera, Camera.Main(s.World));

        Assert.False(s.Physics.RaycastFromScreen(camera, new Vector2(5, 5), 10000f, out _));   // empty corner
    }

    [Fact]
    public void Ray_distance_layer_mask_and_triggers_limit_what_is_hit()
    {
        var (s, _) = WithCamera();
        var box = s.Box("box", new Vector3(0, 1, 10));
        box.Layer = 29;
        var zone = s.World.CreateObject("zone");
        // Placed between the ray's start and the box, so the ray must cross the trigger to reach
        // the box.
        zone.Transform.LocalPosition = new Vector3(0, 1, 0);
        zone.AddComponent(new BoxCollider { Size = new Vector3(3, 3, 3), IsTrigger = true });
        var from = new Vector3(0, 1, -10);

        Assert.True(s.Physics.Raycast(from, Vector3.UnitZ, float.PositiveInfinity, out var hit));
        Assert.Same(box, hit.Object);                                             // trigger skipped
        Assert.False(s.Physics.Raycast(from, Vector3.UnitZ, 19f, out _));         // the box starts at 19.5
        Assert.True(s.Physics.Raycast(from, Vector3.UnitZ * 7f, 20f, out hit));   // direction need not be unit
        // The distance stays in world units although the direction was 7 long; it is not divided
        // by that length.
        Assert.Equal(19.5f, hit.Distance, 3);
        // The mask has every bit set but 29, the box's layer, so nothing solid is left on the ray.
        Assert.False(s.Physics.Raycast(from, Vector3.UnitZ, 100f, out _, ~(1 << 29)));
        // A direction of no length or with NaN counts as a miss and does not throw.
        Assert.False(s.Physics.Raycast(from, Vector3.Zero, 100f, out _));
        Assert.False(s.Physics.Raycast(from, new Vector3(float.NaN, 0, 1), 100f, out _));

        // With triggers included the nearest hit changes: the zone's front face is at z = -1.5,
        // 8.5 from the start.
        s.Physics.QueriesHitTriggers = true;
        Assert.True(s.Physics.Raycast(from, Vector3.UnitZ, 100f, out hit));
        Assert.Same(zone, hit.Object);
    }

    [Fact]
    public void Sphere_overlap_returns_colliders_whose_volume_reaches_into_it()
    {
        var s = new PhysicsScene();
        var wide = s.Box("wide", new Vector3(3, 0, 0), new Vector3(4, 1, 1));   // centre at 3, face at 1
        s.Box("far", new Vector3(0, 0, 5));
        var inside = s.Ball("inside", new Vector3(0, 0.5f, 0));
        var results = new List<Collider>();

        // The wide box counts because its face at x = 1 lies within 1.5, though its centre at 3
        // does not. The far box begins at z = 4.5.
        int n = s.Physics.OverlapSphere(Vector3.Zero, 1.5f, results);

        Assert.Equal(2, n);
        Assert.Contains(wide.GetComponent<Collider>()!, results);
        Assert.Contains(inside.GetComponent<Collider>()!, results);
        // At radius 0.5 only the ball remains: its lowest point is at y = 0.2. A NaN radius finds
        // nothing.
        Assert.Equal(1, s.Physics.OverlapSphere(Vector3.Zero, 0.5f, results));
        Assert.Equal(0, s.Physics.OverlapSphere(Vector3.Zero, float.NaN, results));
    }

    [Fact]
    public void Screen_points_and_world_points_round_trip()
    {
        var (s, camera) = WithCamera();
        // Turning the camera brings its rotation into both conversions, which an unrotated view
        // would leave untested.
        camera.Transform.LookAt(new Vector3(2, 0, 10));
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 3, 12), new Vector3(-6, -1, 30) })
        {
            var px = camera.WorldToScreenPoint(p, out float depth);
            Assert.True(depth > 0);
            var ray = camera.ScreenPointToRay(px);
            // Projects the point onto the ray to get the nearest spot on it. This holds only while
            // Direction has unit length.
            var closest = ray.GetPoint(Vector3.Dot(p - ray.Origin, ray.Direction));
            Assert.True(Vector3.Distance(closest, p) < 1e-3f, $"{p} came back as {closest}");
        }
        _ = s;
    }

    // Narrower than the fit aspect, the horizontal view is kept and the vertical one widens; wider, nothing changes.
    [Theory]
    [InlineData(720, 1280, true)]    // at the fit aspect
    [InlineData(600, 1400, true)]    // a tall window: the same horizontal framing
    [InlineData(1400, 800, false)]   // landscape: the vertical view as set, so more shows at the sides
    public void A_fit_aspect_keeps_the_horizontal_view_in_narrow_windows_and_rays_still_meet_their_points(int width, int height, bool atTheEdge)
    {
        var (s, camera) = WithCamera();
        camera.FitAspect = 720f / 1280f;
        s.World.ScreenWidth = width;
        s.World.ScreenHeight = height;
        // A point on the right edge of the view at the fit aspect, 10 in front.
        float tan = MathF.Tan(30f * MathF.PI / 180f) * (720f / 1280f);
        // tan 30° times 0.5625 is about 0.325, so the point lies 3.25 to the right at 10 in front.
        var edge = camera.Transform.Position + new Vector3(10 * tan, 0, 10);
        var px = camera.WorldToScreenPoint(edge);
        // At 1400 by 800 the view is wider than the fit aspect, and the same point falls at about
        // 0.66 of the width instead of on the edge.
        if (atTheEdge) Assert.Equal(1f, px.X / width, 3);
        else Assert.True(px.X / width < 0.9f);
        var ray = camera.ScreenPointToRay(px);
        var closest = ray.GetPoint(Vector3.Dot(edge - ray.Origin, ray.Direction));
        Assert.True(Vector3.Distance(closest, edge) < 1e-3f);
        // M22 of a perspective matrix is the reciprocal of the tangent of half the vertical angle,
        // so this keeps TanHalfFov and the matrix in agreement. For 600 by 1400 both give about
        // 0.758.
        Assert.Equal(camera.TanHalfFov((float)width / height), 1f / camera.ProjectionMatrix((float)width / height).M22, 4);
    }
}
