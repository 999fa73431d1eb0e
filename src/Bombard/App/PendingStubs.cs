// Temporary stand-ins until the owning code lands: only the members the entry and its helpers call.
// Each is removed as soon as the real class arrives.
using Bombard.App;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

public sealed class GunControl : Component
{
    public static bool isFireSpecical;
    public static bool isStartFire;
    public void Fire() { }
    public void FireEspecially() { }
}

public sealed class ScreenUnit : Component
{
    public void CameraMove() { }
}

public sealed class ObjectPool : Singleton<ObjectPool>
{
    public Transform? trans;
    /// <summary>
    /// Idle objects by name; an object leaves its list when handed out and returns only through
    /// RecycleGameBoj.
    /// </summary>
    public readonly Dictionary<string, List<SceneObject>> pool = [];

    public SceneObject? GetObject(string objName)
    {
        if (pool.TryGetValue(objName, out var idle))
            while (idle.Count > 0)
            {
                var o = idle[0];
                idle.RemoveAt(0);
                // A destroyed or world-less entry is dropped and ends the search, so this call
                // instantiates a new object instead.
                if (o.IsDestroyed || o.World is null) break;
                o.SetActive(true);
                return o;
            }
        if (Bombard.Resources.ResourceManager.GetModel(objName) is not { } template) return null;
        // The new object gets a parent only while the owner of trans is alive and in a world;
        // otherwise null is passed.
        var obj = Game.World.Instantiate(template, trans is { Owner: { IsDestroyed: false, World: not null } r } ? r : null);
        // The name is the pool key: RecycleGameBoj files the object under it, so renaming it would
        // keep GetObject(objName) from finding it again.
        obj.Name = objName;
        return obj;
    }

    public void RecycleObj(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        // Without this, a reused body would start with the speed and spin of its last use.
        if (obj.GetComponent<Bombard.Engine.Physics.RigidBody>() is { } b)
        {
            b.Velocity = System.Numerics.Vector3.Zero;
            b.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        obj.Transform.SetWorldPose(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        RecycleGameBoj(obj);
    }

    public void RecycleGameBoj(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.SetActive(false);
        if (!pool.TryGetValue(obj.Name, out var idle)) pool[obj.Name] = idle = [];
        // A second recycle must not list the object twice, or two callers could be given the same
        // one.
        if (!idle.Contains(obj)) idle.Add(obj);
    }
}
