/*
 * Gives physics tests a small world to fill and step without a window. The constructor creates the
 * World first, because both the host and the physics system are obtained from it. The builders add
 * objects to that World, and stepping goes through the host. A Recorder can be attached to an
 * object to keep what its callbacks report and, through OnContact, to react during delivery.
 */
using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Physics;

/// <summary>A headless world with physics and builders for the usual bodies.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene(int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed });
        Host = new HeadlessHost(World);
        Physics = PhysicsSystem.Of(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public PhysicsSystem Physics { get; }

    /// <summary>A fixed ground slab whose top is at y = <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = 0f, float size = 60f)
    {
        var g = World.CreateObject("Ground");
        // The slab is 1 thick, so its centre lies half a unit below the top: top 0 gives y = -0.5.
        // Without a RigidBody it stays fixed.
        g.Transform.LocalPosition = new Vector3(0, top - 0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return g;
    }

    /// <summary>
    /// The position is the centre: a default unit box at y = 0.5 stands exactly on a ground with
    /// top 0.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool kinematic = false)
    {
        var o = World.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        o.AddComponent(new RigidBody { Mass = mass, IsKinematic = kinematic });
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.3f, bool ccd = true)
    {
        var o = World.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent(new SphereCollider { Radius = radius });
        // Zero damping lets a ball keep the speed a test gives it when gravity is off.
        o.AddComponent(new RigidBody { Mass = 1f, Ccd = ccd, LinearDamping = 0f, AngularDamping = 0f });
        return o;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);
}

/// <summary>Records every contact and trigger it hears.</summary>
internal sealed class Recorder : Component, IContactHandler, ITriggerHandler
{
    public List<Contact> Contacts { get; } = [];
    public List<Collider> Triggers { get; } = [];
    public Action<Contact>? OnContact { get; set; }

    public void OnContactBegin(in Contact contact)
    {
        // Stored before the handler runs, so the contact is on record even if the handler throws
        // or destroys this object.
        Contacts.Add(contact);
        OnContact?.Invoke(contact);
    }

    public void OnTriggerEnter(Collider other) => Triggers.Add(other);
}
