using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Engine.Ui;

/// <summary>
/// The interface's two big pictures made ready on a worker while the window opens and the game boots: the font
/// rasterised, the sprite atlas decoded, and both given their smaller copies (mipmaps) on the CPU. Only the
/// upload is left for the window thread; a software renderer took a quarter of a second to make the mipmaps itself.
/// </summary>
public static class UiTexturePreload
{
    private static Task<(Image Atlas, Image Font)>? _task;
    private static readonly Lock Gate = new();

    /// <summary>Starts the work (once per process; later calls do nothing).</summary>
    public static void Start(AssetStore assets, EngineLog log)
    {
        lock (Gate)
        {
            _task ??= Task.Run(() => Prepare(assets, log));
        }
    }

    private static (Image, Image) Prepare(AssetStore assets, EngineLog log)
    {
        Image atlas = default, font = default;
        if (assets.LoadBytes(SpriteAtlas.ImagePath) is { } png)
        {
            atlas = LoadImageFromMemory(".png", png);
            if (atlas.Width > 0) ImageMipmaps(ref atlas);
        }
        var f = UiFont.Load(assets, log);
        if (f.HasGlyphs)
        {
            font = ImageCopy(f.AtlasImage);
            ImageMipmaps(ref font);
        }
        return (atlas, font);
    }

    /// <summary>
    /// The prepared pictures, waiting for the worker if it is still busy; false when none was started (the
    /// caller then does the work itself). The images pass to the caller, who unloads them after the upload.
    /// </summary>
    internal static bool TryTake(out Image atlas, out Image font)
    {
        Task<(Image, Image)>? task;
        lock (Gate)
        {
            task = _task;
            _task = null;
        }
        atlas = font = default;
        if (task is null) return false;
        (atlas, font) = task.GetAwaiter().GetResult();
        return true;
    }
}
