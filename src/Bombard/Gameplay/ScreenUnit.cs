using System.Collections;
using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// Sits on the camera: lets it drift slowly back and forth while the player is in the menus and brings it
/// back to its start position when play starts.
/// </summary>
public sealed class ScreenUnit : Component
{
    public float height = 1280;
    public float width = 720;
    public float rate1 = 16f / 9f;
    public float rate2;
    public Transform? daopao;
    public Vector3 startPos = new(0, 1, -10);

    /// <summary>Where the menu drift heads; each leg takes <see cref="driftSeconds"/>.</summary>
    public Vector3 driftPos = new(0, 3, -5);
    public float driftSeconds = 10;
    public float returnSeconds = 1;

    private Routine? _drift;
    private Routine? _return;

    protected override void OnCreate()
    {
        if (GameEntry.gameEntry is { } ge) ge.screenUnit = this;
    }

    protected override void OnStart()
    {
        // A window narrower than the 9:16 interface keeps the portrait framing of the field.
        if (Owner.GetComponent<Bombard.Engine.Rendering.Camera>() is { } camera) camera.FitAspect = width / height;
        rate2 = World.ScreenWidth > 0 ? (float)World.ScreenHeight / World.ScreenWidth : 0;
        CameraMove();
    }

    /// <summary>Starts the menu drift when the game state allows camera moves.</summary>
    public void CameraMove()
    {
        if (!GameData.Instance.isCameraMove) return;
        if (_drift is { IsDone: false }) return;
        _drift = StartRoutine(Drift());
    }

    /// <summary>Moves the camera back to <see cref="startPos"/> in about a second.</summary>
    public void CameraMoveToStart()
    {
        if (_return is { IsDone: false }) return;
        _return = LocalTween.Move(this, Transform, startPos, returnSeconds);
    }

    // Back and forth without end. While camera moves are off the drift holds still and the camera settles at
    // the start; when they are on again the drift leaves from wherever the camera is.
    private IEnumerator Drift()
    {
        var from = Transform.LocalPosition;
        var to = driftPos;
        float t = 0;
        while (true)
        {
            yield return null;
            if (!GameData.Instance.isCameraMove)
            {
                // Once home the camera stays put: no new move each frame of play.
                if (Transform.LocalPosition != startPos) CameraMoveToStart();
                t = -1;
                continue;
            }
            if (t < 0)
            {
                _return?.Stop();
                from = Transform.LocalPosition;
                to = driftPos;
                t = 0;
            }
            t += Time.DeltaTime;
            float k = Math.Clamp(t / driftSeconds, 0f, 1f);
            Transform.LocalPosition = Vector3.Lerp(from, to, k);
            if (k >= 1f)
            {
                (from, to) = (to, to == driftPos ? startPos : driftPos);
                t = 0;
            }
        }
    }
}
