using System.Numerics;
using Bombard.App;
using Bombard.Engine.Input;

namespace Bombard.Editor;

public sealed partial class EditorScreen
{
    private IReadOnlyList<ProofShot>? _watch;
    private int _watchNext;
    private float _playTime;

    /// <summary>The bot's best try is being shown: its shots are fired, not the player's.</summary>
    public bool Watching => _watch is not null && Mode == EditorMode.Play;

    /// <summary>Shots of the bot's best try fired so far.</summary>
    public int WatchedShots => _watchNext;

    /// <summary>
    /// Plays the stage again with the shots of the bot's best try, each at its moment and along its direction from
    /// the play camera. This world is not the bot's fresh one, so the blocks may not come down exactly as they
    /// did for the bot; the shots are the same.
    /// </summary>
    public bool StartWatch()
    {
        if (LastProof is not { Best.Count: > 0 } proof || !StartPlay()) return false;
        _watch = proof.Best;
        _watchNext = 0;
        Data.paodanNum = Math.Max(Data.paodanNum, proof.Best.Count);
        Say(EditorTexts.WatchingBest(proof.Best.Count));
        return true;
    }

    private static Bombard.Data.GameData Data => Bombard.Data.GameData.Instance;

    private void TickWatch()
    {
        if (_watch is not { } shots || _watchNext >= shots.Count) return;
        if (_playTime < shots[_watchNext].Time) return;
        if (Bombard.Engine.Rendering.Camera.Main(World) is not { } cam || GameEntry.gameEntry?.gunControl is not { } gun) return;
        var shot = shots[_watchNext];
        var pixel = cam.WorldToScreenPoint(cam.Transform.Position + shot.Direction * 20f);
        // The cannon aims where the pointer is: for this one call the pointer is where the bot tapped.
        var real = World.Input;
        World.Input = new AimedInput(real, pixel);
        int before = Data.paodanNum;
        try
        {
            gun.Fire();
        }
        finally
        {
            World.Input = real;
        }
        // A shot refused (too soon after the last one) is tried again next frame.
        if (Data.paodanNum < before) _watchNext++;
    }

    private sealed class AimedInput(IInput inner, Vector2 at) : IInput
    {
        public bool PointerPressed => inner.PointerPressed;
        public bool PointerDown => inner.PointerDown;
        public bool PointerReleased => inner.PointerReleased;
        public Vector2 PointerPosition => at;
        public bool SecondaryDown => inner.SecondaryDown;
        public string TypedText => inner.TypedText;
        public float Wheel => inner.Wheel;
        public bool KeyPressed(Key key) => inner.KeyPressed(key);
        public bool KeyDown(Key key) => inner.KeyDown(key);
        public void BeginFrame() => inner.BeginFrame();
    }
}
