using System.Numerics;
using Bombard.App;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Resources;

namespace Bombard.Gameplay;

/// <summary>
/// Idle objects kept by name so balls, effects and stages can be handed out again. Emptied at every
/// stage load. Objects the pool creates carry exactly the requested name, so they come back under it.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    /// <summary>Idle (deactivated) objects by name, oldest first.</summary>
    public readonly Dictionary<string, List<SceneObject>> pool = [];

    /// <summary>Root under which the pool creates objects and the cannon places its shots.</summary>
    public Transform? trans;

    /// <summary>An active object named <paramref name="objName"/>: the oldest idle one, or a new copy of its template.</summary>
    public SceneObject? GetObject(string objName)
    {
        if (pool.TryGetValue(objName, out var idle))
        {
            while (idle.Count > 0)
            {
                var obj = idle[0];
                idle.RemoveAt(0);
                // Something else destroyed it while it waited: drop the dead entry and make a fresh one.
                if (obj.IsDestroyed || obj.World is null) break;
                obj.SetActive(true);
                return obj;
            }
        }
        return Create(objName);
    }

    /// <summary>
    /// Brings the idle objects of <paramref name="objName"/> up to <paramref name="count"/>, so the first uses in
    /// play take a ready copy instead of building one. Each new copy is shown once and filed where it stands.
    /// </summary>
    public void Reserve(string objName, int count)
    {
        // New copies only: taking the idle ones out and back would leave the pool short of the count.
        for (int idle = pool.TryGetValue(objName, out var filed) ? filed.Count : 0; idle < count && Create(objName) is { } obj; idle++)
            File(obj);
    }

    private SceneObject? Create(string objName)
    {
        var template = ResourceManager.GetModel(objName);
        if (template is null) return null;
        var world = Game.World;
        var root = trans is { Owner: { IsDestroyed: false, World: not null } o } ? o : null;
        var obj = world.Instantiate(template, root);
        obj.Name = objName;
        return obj;
    }

    /// <summary>Stops the object (zero velocity, origin, no rotation), hides it and files it as idle.</summary>
    public void RecycleObj(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        obj.Transform.SetWorldPose(Vector3.Zero, Quaternion.Identity);
        File(obj);
    }

    /// <summary>Hides the object and files it as idle where it is.</summary>
    public void RecycleGameBoj(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        File(obj);
    }

    private void File(SceneObject obj)
    {
        obj.SetActive(false);
        if (!pool.TryGetValue(obj.Name, out var idle)) pool[obj.Name] = idle = [];
        // A second filing of an idle object would hand the same object out twice.
        if (!idle.Contains(obj)) idle.Add(obj);
    }

    /// <summary>Destroys every idle object and forgets them all.</summary>
    public void ClearPool()
    {
        foreach (var idle in pool.Values)
            foreach (var obj in idle)
                if (!obj.IsDestroyed) obj.World?.DestroyImmediate(obj);
        pool.Clear();
    }
}
