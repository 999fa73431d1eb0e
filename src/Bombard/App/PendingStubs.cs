// Temporary stand-ins until the owning code lands: only the members the entry and its helpers call.
// Each is removed as soon as the real class arrives.
using Bombard.App;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

public sealed class GunControl : Component
{
    public static bool isFireSpecical;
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
}
