/*
 * Joins a World, its UiSystem, scripted input and a headless host so that interface tests need no
 * window. Add and Node hang objects under the interface root unless a parent is given. Click turns
 * an object into a window point, hands that to the scripted input and steps the host so the
 * world's frames pick it up.
 */
using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

/// <summary>A headless world with an interface and scripted input, plus builders for widget trees.</summary>
internal sealed class UiRig
{
    public UiRig(int screenWidth = 720, int screenHeight = 1280)
    {
        // The world takes the input through its options, and the interface and host are both built
        // on the world, so this order is fixed.
        Input = new ScriptedInput();
        World = new World(new WorldOptions { Input = Input, ScreenWidth = screenWidth, ScreenHeight = screenHeight, Log = new EngineLog { ToConsole = false } });
        Ui = UiSystem.Install(World);
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public UiSystem Ui { get; }
    public ScriptedInput Input { get; }
    public HeadlessHost Host { get; }

    public T Add<T>(string name, float x, float y, float w, float h, SceneObject? parent = null) where T : Widget, new()
    {
        var o = World.CreateObject(name, parent ?? Ui.Root);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var c = o.AddComponent<T>();
        c.Size = new Vector2(w, h);
        return c;
    }

    public SceneObject Node(string name, float x, float y, SceneObject? parent = null)
    {
        var o = World.CreateObject(name, parent ?? Ui.Root);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>
    /// Fails the test when the object is inactive or destroyed, so callers only go on with a real
    /// position.
    /// </summary>
    public Vector2 ScreenPoint(SceneObject o)
    {
        Assert.True(Ui.TryGetScreenPoint(o, out var p), $"{o.Name} has no screen point");
        return p;
    }

    /// <summary>Clicks the centre of a widget through the real hit test and lets the click land.</summary>
    public void Click(SceneObject o)
    {
        Input.Click(ScreenPoint(o));
        Host.Step(2);
    }

    public void ClickAt(Vector2 screen)
    {
        Input.Click(screen);
        Host.Step(2);
    }
}
