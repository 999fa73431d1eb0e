using Bombard.Engine.Input;

namespace Bombard.Engine.Hosting;

/// <summary>The desktop's fullscreen keys, the same for every host: F11, or Alt+Enter.</summary>
public static class FullscreenKeys
{
    public static bool Pressed(IInput input) =>
        input.KeyPressed(Key.F11) || (input.KeyPressed(Key.Enter) && (input.KeyDown(Key.LeftAlt) || input.KeyDown(Key.RightAlt)));
}
