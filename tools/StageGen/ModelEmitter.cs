/*
 * Builds the template nodes for everything the cannon launches, each paired with its name. All()
 * yields the skin balls first, then the second ball and the four specials. Plain balls go through
 * Ball, while the rocket, volley and hole have their own methods because their shapes and
 * components differ. Trail, Body and BallControl make the components that these share, so a change
 * there reaches several projectiles at once.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Bombard.Editor.TemplateJson;

namespace StageGen;

/// <summary>
/// The launched objects: one ball per cannon skin, the double shot's second ball and the special bullets.
/// Everything launched is tagged "Bullet", flies without gravity until its first contact, uses continuous
/// collision detection (a fast ball would otherwise pass through a block) and no damping.
/// </summary>
public static class ModelEmitter
{
    /// <summary>
    /// The four constants name the special bullets. All() and the node methods use the same
    /// constant, so the name in the tuple and the name on the root object can't drift apart.
    /// </summary>
    public const string Rocket = "11004_huojiandan_01";
    public const string BigBall = "11004_dapaodan_01";
    public const string Volley = "11004_duofadan_01";
    public const string Hole = "11004_heidong_01";

    public static IEnumerable<(string Name, JsonObject Node)> All()
    {
        // Ids start at 1 while Palette.Skins starts at 0, hence the id - 1 below. MaterialEmitter
        // numbers its skins the same way, so ball 3 and material 03 share one palette entry.
        for (int id = 1; id <= Palette.Skins.Length; id++)
        {
            var (_, r, g, b) = Palette.Skins[id - 1];
            yield return Ball("HuoPao1_fashe_" + id, 0.42f, 4f, Rgba(r, g, b), Trail(r, g, b));
        }
        yield return Ball("11004_paodan_S", 0.42f, 4f, Rgba(255, 214, 64), Trail(255, 214, 64));
        yield return (Rocket, RocketNode());
        // The big ball overrides the blast defaults: radius 2.6 instead of 1.4 and force 14
        // instead of 5, with a mass of 30 against 4 for a skin ball.
        yield return Ball(BigBall, 1.0f, 30f, Rgba(40, 60, 140), Trail(90, 140, 255, 1.4f), radius: 2.6f, force: 14f);
        yield return (Volley, VolleyNode());
        yield return (Hole, HoleNode());
    }

    /// <summary>
    /// The trail starts 60 brighter per channel than the given colour, capped at 255 to stay a
    /// valid colour, and fades to alpha 0. For example 255, 214, 64 starts as 255, 255, 124.
    /// </summary>
    private static JsonObject Trail(int r, int g, int b, float width = 0.55f) =>
        Comp("TrailRenderer", ("Lifetime", 0.3f), ("StartWidth", width), ("EndWidth", 0.02f),
            ("StartColour", Rgba(Math.Min(255, r + 60), Math.Min(255, g + 60), Math.Min(255, b + 60), 210)), ("EndColour", Rgba(r, g, b, 0)));

    /// <summary>
    /// Shared by the balls, the rocket and the volley's children; only the mass varies. Linear
    /// damping is zero so that flight speed is kept, while spin has a slight damping of 0.05.
    /// </summary>
    private static JsonObject Body(float mass) =>
        Comp("RigidBody", ("Mass", mass), ("UseGravity", false), ("Ccd", true), ("LinearDamping", 0f), ("AngularDamping", 0.05f),
            ("Friction", 0.5f), ("Restitution", 0.1f));

    private static JsonObject BallControl(float radius, float force) =>
        Comp("BulletControl", ("explosionRadius", radius), ("explosionForce", force), ("explosionReduceWithDist", true), ("explosionDy", 0.3f));

    /// <summary>
    /// The r parameter is the ball's own radius, and radius is that of its explosion. The mesh is
    /// sized by diameter and the collider by radius, so both must come from r to match: 0.42 gives
    /// a mesh 0.84 wide.
    /// </summary>
    private static (string, JsonObject) Ball(string name, float r, float mass, JsonArray colour, JsonObject trail,
        float radius = 1.4f, float force = 5f)
    {
        var o = Obj(name, tag: "Bullet");
        o.With(Comp("MeshRenderer", ("Mesh", "Sphere"), ("Size", Vec(2 * r, 2 * r, 2 * r)), ("Color", colour)));
        o.With(Comp("SphereCollider", ("Radius", r)));
        o.With(Body(mass));
        o.With(BallControl(radius, force));
        o.With(trail);
        // A bright band so the spin of the ball reads.
        var band = Obj("band");
        // The band is 0.02 wider than the ball, so it stands 0.01 proud of the surface all round;
        // at equal width the sphere would hide it.
        band.With(Comp("MeshRenderer", ("Mesh", "Cylinder"), ("Size", Vec(2 * r + 0.02f, 0.12f, 2 * r + 0.02f)), ("Color", Rgba(255, 255, 255, 255))));
        o.Child(band);
        return (name, o);
    }

    /// <summary>
    /// Uses ExplosionBullet in place of BulletControl, with a wider and stronger blast than the
    /// balls. One sphere collider on the root stands for the whole shape; hull, nose and fins are
    /// only meshes.
    /// </summary>
    private static JsonObject RocketNode()
    {
        var o = Obj(Rocket, tag: "Bullet");
        o.With(Comp("SphereCollider", ("Radius", 0.45f)));
        o.With(Body(6f));
        o.With(Comp("ExplosionBullet", ("explosionRadius", 3.2f), ("explosionForce", 16f), ("explosionReduceWithDist", true), ("explosionDy", 0.6f)));
        o.With(Trail(255, 150, 40, 0.7f));
        // Body along z (the flight direction), a red nose cone and four fins.
        var hull = Obj("hull", rotation: new Vector3(90, 0, 0));
        // The cylinder's length lies along its y axis, so the 90 degree turn about x lays the 1.3
        // along z, from -0.65 to 0.65.
        hull.With(Comp("MeshRenderer", ("Mesh", "Cylinder"), ("Size", Vec(0.5f, 1.3f, 0.5f)), ("Color", Rgba(235, 235, 240))));
        o.Child(hull);
        var nose = Obj("nose", new Vector3(0, 0, 0.85f), new Vector3(90, 0, 0));
        nose.With(Comp("MeshRenderer", ("Mesh", "Cone"), ("Size", Vec(0.5f, 0.45f, 0.5f)), ("Color", Rgba(220, 40, 40))));
        o.Child(nose);
        for (int i = 0; i < 4; i++)
        {
            var fin = Obj("fin" + i, new Vector3(0, 0, -0.5f), new Vector3(0, 0, 45 + 90 * i));
            fin.With(Comp("MeshRenderer", ("Mesh", "Box"), ("Size", Vec(0.9f, 0.06f, 0.35f)), ("Color", Rgba(220, 40, 40))));
            o.Child(fin);
        }
        return o;
    }

    /// <summary>Five balls in a cross; the cannon launches each child on its own.</summary>
    private static JsonObject VolleyNode()
    {
        // The root has no body, collider or mesh of its own. Each child carries a full set, which
        // it needs to fly once launched separately.
        var o = Obj(Volley, tag: "Bullet");
        // Outer balls sit 0.9 from the middle one and are 0.7 across, which leaves a gap of 0.2,
        // so they don't touch at launch.
        Vector3[] offsets = [Vector3.Zero, new(0.9f, 0, 0), new(-0.9f, 0, 0), new(0, 0.9f, 0), new(0, -0.9f, 0)];
        for (int i = 0; i < offsets.Length; i++)
        {
            var c = Obj("ball" + i, offsets[i], tag: "Bullet");
            c.With(Comp("MeshRenderer", ("Mesh", "Sphere"), ("Size", Vec(0.7f, 0.7f, 0.7f)), ("Color", Rgba(255, 120, 30))));
            c.With(Comp("SphereCollider", ("Radius", 0.35f)));
            c.With(Body(3f));
            c.With(BallControl(1.3f, 5f));
            c.With(Trail(255, 160, 60));
            o.Child(c);
        }
        return o;
    }

    /// <summary>
    /// The hole doesn't use Body: it is kinematic with a trigger collider, and HoleHandler gets its
    /// life, shrink time and speed.
    /// </summary>
    private static JsonObject HoleNode()
    {
        var o = Obj(Hole, tag: "Bullet");
        o.With(Comp("SphereCollider", ("Radius", 1.3f), ("IsTrigger", true)));
        o.With(Comp("RigidBody", ("Mass", 1f), ("IsKinematic", true), ("UseGravity", false)));
        o.With(Comp("HoleHandler", ("life", 5f), ("durationToShrink", 3f), ("speed", 10f)));
        // A dark disc facing the flight direction, ringed with purple.
        var disc = Obj("disc", rotation: new Vector3(90, 0, 0));
        disc.With(Comp("MeshRenderer", ("Mesh", "Cylinder"), ("Size", Vec(2.2f, 0.08f, 2.2f)), ("Color", Rgba(12, 8, 24))));
        o.Child(disc);
        var ring = Obj("ring", new Vector3(0, 0, 0.02f), new Vector3(90, 0, 0));
        // The ring is 2.6 across, twice the trigger radius of 1.3, so its rim shows the reach of
        // the collider. It extends 0.2 beyond the disc on each side.
        ring.With(Comp("MeshRenderer", ("Mesh", "Cylinder"), ("Size", Vec(2.6f, 0.04f, 2.6f)), ("Color", Rgba(150, 70, 230, 160)), ("Transparent", true)));
        o.Child(ring);
        return o;
    }
}
