/*
 * Checks the camera's drift between two local positions, which runs only while isCameraMove is set
 * and CameraMove has been called. Clearing the flag during a drift sends the camera back to Start,
 * and a new call after setting it again resumes the drift.
 */
using System.Numerics;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

public sealed class CameraTests
{
    private static readonly Vector3 Start = new(0, 1, -10);
    private static readonly Vector3 Far = new(0, 3, -5);

    [Fact]
    public void The_menu_drift_goes_back_and_forth_and_play_brings_the_camera_home()
    {
        var f = new PlayField();
        PlayField.Data.isCameraMove = true;
        f.Host.Step();
        f.ScreenUnit.CameraMove();
        var cam = f.Camera.Transform;

        f.Host.StepSeconds(5f);
        // One leg takes ten seconds: 5 s is halfway, 10 s is Far, and 2.5 s more is a quarter of
        // the way back.
        Assert.True(Vector3.Distance(cam.LocalPosition, Vector3.Lerp(Start, Far, 0.5f)) < 0.1f);
        f.Host.StepSeconds(5f);
        Assert.True(Vector3.Distance(cam.LocalPosition, Far) < 0.05f);
        f.Host.StepSeconds(2.5f);
        Assert.True(Vector3.Distance(cam.LocalPosition, Vector3.Lerp(Far, Start, 0.25f)) < 0.1f);

        // The start button: the camera settles at its start within about a second and stays there.
        PlayField.Data.isCameraMove = false;
        f.Host.StepSeconds(1.1f);
        Assert.True(Vector3.Distance(cam.LocalPosition, Start) < 0.01f);
        f.Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(cam.LocalPosition, Start) < 0.01f);

        // Back in the menu the drift takes over again, from where the camera is.
        PlayField.Data.isCameraMove = true;
        f.ScreenUnit.CameraMove();
        f.Host.StepSeconds(2f);
        // Two seconds of a ten-second leg, hence 0.2.
        Assert.True(Vector3.Distance(cam.LocalPosition, Vector3.Lerp(Start, Far, 0.2f)) < 0.1f);
    }

    [Fact]
    public void No_drift_starts_while_camera_moves_are_off()
    {
        var f = new PlayField();
        PlayField.Data.isCameraMove = false;
        f.ScreenUnit.CameraMove();
        f.Host.StepSeconds(3f);
        // Exact equality, with no tolerance: the camera must not have moved at all.
        Assert.Equal(Start, f.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void The_camera_registers_itself_with_the_entry()
    {
        var f = new PlayField();
        Assert.Same(f.ScreenUnit, f.Entry.screenUnit);
    }
}
