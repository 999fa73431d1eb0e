using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a window, plays each ad format of the simulated network over a stand-in play field and saves one
// picture of each: reward video, interstitial, splash, banner. Usage: AdPreview <output folder> [width height]
// "AdPreview game <file.png>" instead boots the whole game in its window, asks for a reward video and saves
// the window with the video playing over the game; options of the game may follow ("--lang zh").
if (args.Length > 0 && args[0] == "game") return GameShot.Run(args.Length > 1 ? args[1] : "ad-in-game.png", args.Skip(2).ToArray());

string outDir = args.Length > 0 ? args[0] : "ad-preview";
int width = args.Length > 2 && int.TryParse(args[1], out int w) ? w : 720;
int height = args.Length > 2 && int.TryParse(args[2], out int h) ? h : 1280;
Directory.CreateDirectory(outDir);

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.Msaa4xHint);
InitWindow(width, height, "Bombard ad preview");
SetTargetFPS(60);

using var log = new EngineLog { ToConsole = false };
var world = new World(new WorldOptions { Log = log, HasGraphics = true, ScreenWidth = width, ScreenHeight = height });
Game.World = world;
var clock = new VirtualAdScheduler();
var settings = AdSettings.Load(world.Assets, log);
var network = new SimulatedAdNetwork(settings.Simulation.Clone(), clock, log);
network.Attach(world);
var bridge = CSJ_SDKManager.Instance;
bridge.Log = log;
bridge.Settings = settings;
bridge.Network = network;
var overlay = world.GetSystem<AdOverlaySystem>()!;

void Advance(float seconds)
{
    for (float t = 0; t < seconds; t += 1f / 60f)
    {
        clock.Advance(1f / 60f);
        network.Player.Tick(1f / 60f);
        bridge.Update();
    }
}

void Shot(string name)
{
    BeginDrawing();
    DrawPlayField(width, height);
    overlay.Draw(world);
    Rlgl.DrawRenderBatchActive();
    var image = LoadImageFromScreen();
    ExportImage(image, Path.Combine(outDir, name + ".png"));
    UnloadImage(image);
    EndDrawing();
}

bridge.LoadExpressRewardAd();
Advance(2f);
bridge.ShowRewardAd();
Advance(2.2f);
Shot("reward-video");
Advance(3.2f);
Shot("reward-end-card");
Advance(2f);

bridge.LoadExpressFullScreenVideoAd();
Advance(2f);
bridge.ShowExpressFullScreenVideoAd();
Advance(1.2f);
Shot("interstitial");
Advance(8f);

bridge.LoadSplashAd();
Advance(1.6f);
Shot("splash");
Advance(6f);

bridge.LoadExpressBannerAd();
Advance(2f);
bridge.ShowExpressBannerAd();
Advance(0.5f);
Shot("banner");

CloseWindow();
Console.WriteLine($"pictures in {outDir}");
return 0;

static void DrawPlayField(int w, int h)
{
    DrawRectangleGradientV(0, 0, w, h, new Color(120, 190, 250, 255), new Color(220, 240, 255, 255));
    DrawRectangle(0, (int)(h * 0.62f), w, (int)(h * 0.38f), new Color(90, 160, 90, 255));
    DrawRectangle((int)(w * 0.25f), (int)(h * 0.55f), (int)(w * 0.5f), (int)(h * 0.04f), new Color(140, 110, 80, 255));
    Color[] c = [new(236, 98, 72, 255), new(250, 180, 60, 255), new(120, 200, 240, 160), new(120, 120, 130, 255)];
    float s = w * 0.07f;
    for (int row = 0; row < 5; row++)
        for (int col = 0; col < 5 - row; col++)
            DrawRectangle((int)(w * 0.3f + (col + row * 0.5f) * s * 1.05f), (int)(h * 0.55f - (row + 1) * s * 1.02f), (int)s, (int)s, c[(row + col) % c.Length]);
    DrawCircle((int)(w * 0.5f), (int)(h * 0.86f), w * 0.06f, new Color(50, 54, 64, 255));
    DrawText("Level 3   Balls 7", 20, 20, 28, Color.White);
}

/// <summary>The real game in its real window, with a reward video asked for once the game is up.</summary>
internal static class GameShot
{
    public static int Run(string file, string[] more)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "bombard-ad-preview");
        var options = CommandLine.Parse(["--data-dir", dataDir, "--frames", "900", "--screenshot", file, .. more], out var error)
                      ?? throw new ArgumentException(error);
        var log = new EngineLog { ToConsole = false };
        log.OpenFile(Path.Combine(dataDir, "logs"));
        var assets = new Bombard.Engine.Assets.AssetStore(Bombard.Engine.Assets.AssetStore.DefaultRoot(), log);
        using var window = new WindowHost(new WindowHostOptions { DataDir = dataDir, Log = log, Frames = options.Frames, ScreenshotPath = file, PauseWhenUnfocused = false });
        window.Open(assets);
        var world = GameBoot.Boot(options, HostKind.Window, window.Input, window.Audio, assets, window.ScreenWidth, window.ScreenHeight, log);
        // It outlives the main form's load of the scene skin, which replaces everything else.
        var trigger = world.CreateObject("AdTrigger");
        trigger.SurvivesSceneChange = true;
        trigger.AddComponent<AdTrigger>();
        int exit = window.Run(world);
        world.Shutdown();
        Console.WriteLine(exit == 0 ? $"saved {file}" : "no picture");
        return exit;
    }

    private sealed class AdTrigger : Component
    {
        private int _frames;

        protected override void OnUpdate()
        {
            if (++_frames == 20)
            {
                GameEntry.gameEntry.adType = AdType.AT_Extra;
                RewardAd.Instance.ShowRewardAd();
            }
            // Two seconds into the video the run ends and the window is captured.
            if (CSJ_SDKManager.Instance.Network.Player.Current is VideoPresentation { Elapsed: > 2f }) World.RequestQuit();
        }
    }
}
