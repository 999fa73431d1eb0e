using Bombard.App;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;

namespace Bombard.Ui;

/// <summary>
/// The desktop's Esc, "back": one press is taken by one screen only (the first that asks in the frame), so a
/// box that closes on Esc does not also pass the press to the screen below it.
/// </summary>
public static class BackKey
{
    private static readonly GameState<long> TakenFrameState = new(static () => -1);
    private static long _takenFrame
    {
        get => TakenFrameState.Value;
        set => TakenFrameState.Value = value;
    }
    private static readonly GameState<World?> WorldState = new();
    private static World? _world
    {
        get => WorldState.Value;
        set => WorldState.Value = value;
    }

    /// <summary>True once per frame when Esc was pressed this frame.</summary>
    public static bool Take(World world)
    {
        if (!world.Input.KeyPressed(Key.Escape)) return false;
        long frame = world.Clock.FrameCount;
        if (ReferenceEquals(_world, world) && _takenFrame == frame) return false;
        _world = world;
        _takenFrame = frame;
        return true;
    }
}
