using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a window, plays each ad format of the simulated network over a stand-in play field and saves one
// picture of each: reward video, interstitial, splash, banner. Usage: AdPreview <output folder> [width height]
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
