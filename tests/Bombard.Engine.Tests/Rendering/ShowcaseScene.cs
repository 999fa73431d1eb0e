/*
 * Builds the stage that the window child draws and the screenshot test rebuilds headless to find
 * things on screen. Build places everything through fixed positions, some of which the test also
 * samples, so moving an object means checking those sample points too. Motion and the spark burst
 * depend on the number of frames, so both sides must step exactly Frames times.
 */
using System.Numerics;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Rendering;

/// <summary>
/// A small lit stage for the window test: ground, platform, a stack of toy blocks, a glass block in front of a red
/// one, a ball flying across with a trail, a spark burst and a label. Built the same way headless, so the test
/// can work out where each thing lands on screen.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>
    /// At 60 Hz this is 0.75 seconds, which takes the ball from x = -4 to about 0.5, in the picture
    /// with its trail behind it.
    /// </summary>
    public const int Frames = 45;
    /// <summary>
    /// Nine frames, about 0.15 seconds, before the picture. The shortest spark life is 0.6 seconds,
    /// so the sparks are still alive in it.
    /// </summary>
    public const int BurstFrame = 36;

    public static readonly Vector3 CameraPosition = new(0, 5.5f, -5);
    public static readonly Vector3 CameraTarget = new(0, 1.6f, 11);
    public static readonly Vector3 GlassCentre = new(-2.2f, 0.75f, 8f);
    public static readonly Vector3 BurstCentre = new(2.6f, 2.6f, 8f);
    /// <summary>Open ground in the light, and ground in the tower's shadow.</summary>
    public static readonly Vector3 LitGround = new(-2.5f, 0f, 4.5f);
    /// <summary>
    /// Tied to the tower's place and height and to the direction of the light. Change one of those
    /// and this point may end up lit.
    /// </summary>
    public static readonly Vector3 ShadowedGround = new(0.2f, 0f, 12.3f);

    public static readonly Colour Red = new(230, 70, 60);

    public static Camera Build(World world)
    {
        var rs = RenderSystem.Of(world);
        rs.ShadowCenter = new Vector3(0, 0, 10);
        rs.ShadowExtent = 16f;
        var sky = world.CreateObject("Sky");
        sky.AddComponent(new Sky());

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = CameraPosition;
        camObj.Transform.LookAt(CameraTarget);
        var camera = (Camera)camObj.AddComponent(new Camera { FieldOfView = 55f });

        // One unit thick and centred at -0.5, so its top is at height 0, where the ground samples
        // lie. Without a rigid body it does not fall.
        var ground = Block(world, "Ground", new Vector3(0, -0.5f, 40), new Vector3(160, 1, 160), new Colour(126, 196, 104), body: false);
        ground.GetComponent<MeshRenderer>()!.Bevel = false;
        Colour[] warm = [new(250, 170, 60), new(90, 170, 250), new(250, 110, 150), new(120, 220, 140)];
        // Centres run from 0.5 to 5.5 in steps of one block height, so the blocks start out
        // touching. The four colours repeat from the fifth block on.
        for (int i = 0; i < 6; i++)
            Block(world, $"Tower{i}", new Vector3(1.2f, 0.5f + i, 11f), new Vector3(1f), warm[i % warm.Length]);
        // A spacing of 1.05 leaves a gap of 0.05 between the unit blocks, so they do not start out
        // overlapping.
        for (int i = 0; i < 3; i++)
            Block(world, $"Step{i}", new Vector3(-0.6f + i * 1.05f, 0.5f, 13.5f), new Vector3(1f), warm[(i + 1) % warm.Length]);
        Block(world, "Behind glass", GlassCentre + new Vector3(0, 0, 2f), new Vector3(1.5f), Red);
        var glass = Block(world, "Glass", GlassCentre, new Vector3(1.5f, 1.5f, 0.4f), new Colour(150, 215, 255, 110));
        glass.GetComponent<MeshRenderer>()!.Transparent = true;

        var ball = world.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(-4f, 3.4f, 7f);
        ball.AddComponent(new MeshRenderer { Mesh = MeshShape.Sphere, Size = new Vector3(0.5f), Color = new Colour(60, 60, 70) });
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        // Without gravity or damping the flight is a straight line at constant speed, which the
        // trail samples count on.
        var rb = (RigidBody)ball.AddComponent(new RigidBody { UseGravity = false, Ccd = true, LinearDamping = 0f });
        rb.Velocity = new Vector3(6f, 0.3f, 0f);
        ball.AddComponent(new TrailRenderer { Lifetime = 0.6f, StartWidth = 0.45f, StartColour = new Colour(255, 255, 255, 230) });

        var burst = world.CreateObject("Sparks");
        burst.Transform.LocalPosition = BurstCentre;
        // Does not start by itself: PlayAtFrame below starts it. With zero gravity the sparks
        // spread around BurstCentre, where the test samples, instead of dropping away.
        burst.AddComponent(new ParticleBurst { Count = 60, PlayOnEnable = false, SpeedMin = 1f, SpeedMax = 3.5f, LifetimeMin = 0.6f, LifetimeMax = 0.9f, StartSize = 0.45f, Gravity = Vector3.Zero });
        burst.AddComponent(new PlayAtFrame { Frame = BurstFrame });

        var label = world.CreateObject("Counter");
        label.Transform.LocalPosition = new Vector3(-2.5f, 3.2f, 6f);
        label.AddComponent(new WorldLabel { Text = "x 12", Size = 0.6f, Colour = new Colour(255, 240, 120) });
        return camera;
    }

    /// <summary>
    /// Gives the renderer and the collider the same size, so what is seen matches what is hit.
    /// </summary>
    private static SceneObject Block(World world, string name, Vector3 at, Vector3 size, Colour colour, bool body = true)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Size = size, Color = colour });
        o.AddComponent(new BoxCollider { Size = size });
        if (body) o.AddComponent(new RigidBody());
        return o;
    }

    private sealed class PlayAtFrame : Component
    {
        private int _frames;
        public int Frame { get; set; }

        protected override void OnUpdate()
        {
            // Counts before comparing, so the first update is frame 1 and a Frame of 36 fires in
            // the 36th update. The equality keeps later updates from starting the burst again.
            if (++_frames == Frame) GetComponent<ParticleBurst>()?.Play();
        }
    }
}
