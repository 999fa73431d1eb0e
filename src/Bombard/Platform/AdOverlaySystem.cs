/*
 * Moves the simulated ad network on by one frame and paints the player's current state with raylib
 * calls. LateFrame changes state: it ticks the player, which picks up, advances and ends
 * presentations. Draw then reads that state and changes none of it, so clicks are decided in the
 * presentations. Both sides take their rectangles from the same layout functions, which keeps a
 * painted button and its hit area together. Text goes through Write and Measure, which share
 * static font state: the interface font first, then the loaded Latin file, then raylib's built-in
 * font.
 */
using System.Numerics;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Platform;

/// <summary>
/// Runs the ad player once per frame with the real frame time (the game's own time is paused during a show)
/// and draws what it shows over everything else. Drawing happens only in a window.
/// </summary>
public sealed class AdOverlaySystem(SimulatedAdNetwork network) : IWorldSystem, IDrawSystem
{
    /// <summary>
    /// Alpha 224 of 255 leaves the paused game faintly visible behind the video card.
    /// </summary>
    private static readonly Color Backdrop = new(12, 14, 24, 224);
    private static readonly Color CardColour = new(250, 248, 242, 255);
    private static readonly Color Ink = new(34, 38, 52, 255);
    private static readonly Color Muted = new(110, 116, 132, 255);
    private static readonly Color Accent = new(255, 148, 36, 255);
    private static readonly Color AccentDark = new(214, 102, 10, 255);
    private static readonly Color Good = new(52, 168, 92, 255);
    private static readonly Color Bad = new(212, 64, 58, 255);
    private static readonly Color Track = new(222, 222, 230, 255);

    /// <summary>The game's Latin font file; without it the overlay writes with raylib's built-in font.</summary>
    public const string FontPath = "UI/Fonts/Latin.ttf";

    /// <summary>
    /// Static because the static text helpers need the font without an instance. The value is
    /// meaningful only while _hasFont is true.
    /// </summary>
    private static readonly GameState<Font> FontState = new();
    private static Font _font
    {
        get => FontState.Value;
        set => FontState.Value = value;
    }
    private static readonly GameState<bool> HasFontState = new();
    private static bool _hasFont
    {
        get => HasFontState.Value;
        set => HasFontState.Value = value;
    }
    /// <summary>
    /// Belongs to the instance, unlike the font itself. It is set before the load starts, so a
    /// missing file costs one attempt and one warning rather than one per drawn frame.
    /// </summary>
    private bool _fontTried;

    public SimulatedAdNetwork Network { get; } = network;

    public int DrawOrder => 200;

    /// <summary>Loads the font on the first draw (window thread); a missing or bad file is logged once.</summary>
    private void EnsureFont(World world)
    {
        if (_fontTried) return;
        _fontTried = true;
        // The font state is shared, so another overlay instance may have loaded it already;
        // loading again would overwrite a font that still has to be unloaded.
        if (_hasFont) return;
        byte[]? bytes = world.Assets.Resolve(FontPath) is { } path ? File.ReadAllBytes(path) : null;
        if (bytes is null)
        {
            world.Log.Warning($"ads: {FontPath} missing, the ad overlay uses the built-in font");
            return;
        }
        // Printable ASCII and the middle dot: every text the overlay writes.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0xB7];
        // The glyphs are rasterised at 96 pixels and scaled to the size asked for. A character
        // outside the list has no glyph here, so new overlay text with other characters needs a
        // longer list.
        _font = LoadFontFromMemory(".ttf", bytes, 96, codepoints, codepoints.Length);
        _hasFont = _font.Texture.Id != 0;
        // Bilinear filtering smooths the 96-pixel glyphs when they are drawn at other sizes.
        if (_hasFont) SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        else world.Log.Warning($"ads: {FontPath} unreadable, the ad overlay uses the built-in font");
    }

    public void Shutdown(World world)
    {
        // Unloading frees a GPU texture, so it is skipped when there is no font or no graphics.
        if (!_hasFont || !world.HasGraphics) return;
        UnloadFont(_font);
        // With the flag cleared, CurrentFont falls back to the built-in font instead of handing
        // out an unloaded one.
        _hasFont = false;
        _font = default;
    }

    private static Font CurrentFont => _hasFont ? _font : GetFontDefault();

    // The interface's own font (Latin and Chinese merged) once the interface has one: the overlay speaks the
    // player's language like the rest of the game. The Latin file stays for runs without it.
    private static readonly GameState<UiLabelFont?> InterfaceFontState = new();
    private static UiLabelFont? _interfaceFont
    {
        get => InterfaceFontState.Value;
        set => InterfaceFontState.Value = value;
    }
    private static readonly GameState<UiSystem?> InterfaceOfState = new();
    private static UiSystem? _interfaceOf
    {
        get => InterfaceOfState.Value;
        set => InterfaceOfState.Value = value;
    }

    /// <summary>
    /// Raylib's built-in font is designed at 10 pixels with one pixel between letters, so its gap
    /// grows with the size: 4.2 pixels at size 42. The Latin file carries its own spacing and needs
    /// none added.
    /// </summary>
    private static float Spacing(float size) => _hasFont ? 0f : size / 10f;

    /// <summary>
    /// Must pick the font by the same rule as Write; otherwise centred and right-aligned text would
    /// be placed by the widths of another font.
    /// </summary>
    private static float Measure(string text, float size) =>
        _interfaceFont?.Measure(text, size).X ?? MeasureTextEx(CurrentFont, text, size, Spacing(size)).X;

    /// <summary>Left-aligned text with its top at <paramref name="y"/>.</summary>
    private static void Write(string text, float x, float y, float size, Color colour)
    {
        if (_interfaceFont is { } f) f.Draw(text, new Vector2(x, y), size, new Colour(colour.R, colour.G, colour.B, colour.A));
        else DrawTextEx(CurrentFont, text, new Vector2(x, y), size, Spacing(size), colour);
    }

    private static void UseInterfaceFont(World world)
    {
        var ui = UiSystem.Of(world);
        // The font wrapper is rebuilt only when the world's UiSystem is a different object, not on
        // each drawn frame. When the interface goes away, ui is null and the wrapper is dropped
        // with it.
        if (ReferenceEquals(ui, _interfaceOf)) return;
        _interfaceOf = ui;
        _interfaceFont = ui is { Font.HasGlyphs: true } ? new UiLabelFont(ui) : null;
    }

    public void LateFrame(World world)
    {
        // A full-window show sets the time scale to 0, so scaled time would never bring it to its
        // end. RealInput likewise looks behind the blocking input, or the close button could not
        // be clicked.
        Network.Player.Tick(world.Clock.UnscaledDeltaTime, Network.Player.RealInput(world));
        // Also gets unscaled time, so this scheduler keeps moving while the game is paused.
        if (Network.Scheduler is FrameClockAdScheduler frames) frames.Advance(world.Clock.UnscaledDeltaTime);
    }

    public void Draw(World world)
    {
        if (!world.HasGraphics) return;
        // The overlay's own font is made the first time there is an ad to draw, not on the first screen.
        if (Network.Player.Bars.Count == 0 && Network.Player.Current is null) return;
        EnsureFont(world);
        UseInterfaceFont(world);
        int w = GetScreenWidth(), h = GetScreenHeight();
        // Bars are painted first so that a full-window presentation covers them.
        foreach (var bar in Network.Player.Bars)
            if (bar is CardPresentation c) DrawCard(c, w, h);
        switch (Network.Player.Current)
        {
            case VideoPresentation v: DrawVideo(v, w, h); break;
            case SplashPresentation s: DrawSplash(s, w, h); break;
            // An interstitial card does not fill the window, so the game is dimmed here before the
            // card is drawn. Videos and splashes paint their own full background.
            case CardPresentation c: DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 150)); DrawCard(c, w, h); break;
        }
    }

    private static Rectangle R(AdRect r) => new(r.X, r.Y, r.W, r.H);

    /// <summary>Text centred on <paramref name="cx"/> with its top at <paramref name="y"/>.</summary>
    private static void Text(string text, float cx, float y, float size, Color colour)
    {
        // Clamped before measuring, so the centring uses the size really drawn. Small windows thus
        // get text of at least 10 pixels.
        size = Math.Max(10f, size);
        Write(text, cx - Measure(text, size) / 2f, y, size, colour);
    }

    private static void DrawVideo(VideoPresentation v, int w, int h)
    {
        // VideoPresentation.Click computes the same layout from the window size; moving a button
        // here alone would separate it from its hit area.
        var l = VideoLayout.For(w, h);
        DrawRectangle(0, 0, w, h, Backdrop);
        // The card width is the unit for text sizes and gaps. In a 1080 by 1920 window it is
        // min(950.4, 960) = 950.4, so the headline is about 71 pixels high.
        float u = l.Card.W;

        // Card with a soft shadow.
        DrawRectangleRounded(new Rectangle(l.Card.X + 6, l.Card.Y + 10, l.Card.W, l.Card.H), 0.06f, 8, new Color(0, 0, 0, 90));
        DrawRectangleRounded(R(l.Card), 0.06f, 8, CardColour);

        // The "video": a sky, a sun and a little tower of blocks that sways with the playback.
        var video = l.Video;
        // Clips the scene to the video area: the ground, for one, runs from 82% to 102% of its
        // height. EndScissorMode must come before the card's other parts, or they would be cut off
        // too.
        BeginScissorMode((int)video.X, (int)video.Y, (int)video.W, (int)video.H);
        DrawRectangleGradientV((int)video.X, (int)video.Y, (int)video.W, (int)video.H, new Color(88, 170, 255, 255), new Color(190, 228, 255, 255));
        // Elapsed keeps counting through the end card, so the scene goes on moving there.
        float t = v.Elapsed;
        DrawCircle((int)(video.X + video.W * 0.82f), (int)(video.Y + video.H * 0.25f), video.H * 0.12f, new Color(255, 214, 90, 255));
        float ground = video.Y + video.H * 0.82f;
        DrawRectangle((int)video.X, (int)ground, (int)video.W, (int)(video.H * 0.2f), new Color(96, 178, 90, 255));
        Color[] blocks = [new(236, 98, 72, 255), new(250, 180, 60, 255), new(120, 200, 240, 255), new(160, 110, 210, 255)];
        float bs = video.H * 0.13f;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4 - row; col++)
            {
                // The swing grows with the row: the bottom row stands still and the top one moves
                // up to 6 pixels. Adding row inside the sine makes the rows swing out of step.
                float sway = MathF.Sin(t * 2.2f + row) * row * 2f;
                // Half a block of shift per row centres each row on the one below, giving rows of
                // 4, 3, 2 and 1.
                float bx = video.X + video.W * 0.42f + (col + row * 0.5f) * bs * 1.04f + sway;
                float by = ground - (row + 1) * bs * 1.02f;
                DrawRectangleRounded(new Rectangle(bx, by, bs, bs), 0.2f, 4, blocks[(row + col) % blocks.Length]);
            }
        // The fraction runs from 0 to 1 in about 2.2 seconds, then the ball restarts at the left.
        // It stops at 37% of the width, short of the tower at 42%.
        float ballX = video.X + video.W * (0.05f + 0.32f * ((t * 0.45f) % 1f));
        // The half sine is 0 at both ends and 1 in the middle, so each crossing is one hop, from
        // 1.8 to 3.4 block sizes above the ground.
        DrawCircle((int)ballX, (int)(ground - bs * 1.8f - MathF.Sin(((t * 0.45f) % 1f) * MathF.PI) * bs * 1.6f), bs * 0.32f, new Color(48, 52, 64, 255));
        DrawRectangleRounded(new Rectangle(video.X + 12, video.Y + 12, u * 0.3f, u * 0.07f), 0.5f, 6, new Color(0, 0, 0, 120));
        Text(Strings.Get("ad.sponsored"), video.X + 12 + u * 0.15f, video.Y + 12 + u * 0.015f, u * 0.042f, Color.White);
        EndScissorMode();
        DrawRectangleLinesEx(R(video), 1f, new Color(0, 0, 0, 30));

        float cx = l.Card.Centre.X;
        float y = l.Progress.Y + l.Progress.H + u * 0.04f;

        // Progress bar and count-down.
        DrawRectangleRounded(R(l.Progress), 1f, 6, Track);
        // The fill is at least as wide as it is high, so its rounded ends stay whole at the start
        // of playback.
        var fill = l.Progress with { W = Math.Max(l.Progress.H, l.Progress.W * v.Progress) };
        DrawRectangleRounded(R(fill), 1f, 6, v.Phase == VideoPhase.Failed ? Bad : Accent);

        string headline, detail;
        Color headColour = Ink;
        switch (v.Phase)
        {
            case VideoPhase.Failed:
                headline = Strings.Get("ad.failed");
                detail = Strings.Get("ad.try_later");
                headColour = Bad;
                break;
            case VideoPhase.EndCard:
                headline = Strings.Get(v.Rewarded ? "ad.rewarded" : "ad.thanks");
                detail = Strings.Get("ad.closing");
                headColour = v.Rewarded ? Good : Ink;
                break;
            default:
                // Rounded up, so 4.9 seconds left reads 5, and the count stays at 1 until the
                // phase changes.
                int left = (int)MathF.Ceiling(v.SecondsLeft);
                headline = Strings.Format(v.Rewarded ? "ad.reward_in" : "ad.ends_in", left);
                detail = Strings.Get(v.Rewarded ? "ad.watch_to_end" : "ad.continues");
                break;
        }
        Text(headline, cx, y, u * 0.075f, headColour);
        Text(detail, cx, y + u * 0.095f, u * 0.042f, Muted);

        // The sponsor: an icon, its name and a line about it.
        var sp = l.Sponsor;
        DrawRectangleRounded(R(sp), 0.3f, 8, new Color(240, 238, 232, 255));
        // The icon takes 74% of the strip's height, with 13% left above and below.
        float icon = sp.H * 0.74f, ix = sp.X + sp.H * 0.13f, iy = sp.Y + sp.H * 0.13f;
        DrawRectangleRounded(new Rectangle(ix, iy, icon, icon), 0.3f, 8, new Color(88, 170, 255, 255));
        float cell = icon * 0.3f;
        DrawRectangleRounded(new Rectangle(ix + icon * 0.2f, iy + icon * 0.5f, cell, cell), 0.2f, 4, blocks[0]);
        DrawRectangleRounded(new Rectangle(ix + icon * 0.5f, iy + icon * 0.5f, cell, cell), 0.2f, 4, blocks[1]);
        DrawRectangleRounded(new Rectangle(ix + icon * 0.35f, iy + icon * 0.2f, cell, cell), 0.2f, 4, blocks[3]);
        float tx = ix + icon + sp.H * 0.2f;
        Write(Strings.Get("ad.app_name"), tx, sp.Y + sp.H * 0.12f, u * 0.055f, Ink);
        Write(Strings.Get("ad.app_info"), tx, sp.Y + sp.H * 0.56f, u * 0.036f, Muted);

        // Learn more button.
        DrawRectangleRounded(new Rectangle(l.LearnMore.X, l.LearnMore.Y + 4, l.LearnMore.W, l.LearnMore.H), 0.5f, 8, AccentDark);
        DrawRectangleRounded(R(l.LearnMore), 0.5f, 8, Accent);
        Text(Strings.Get("ad.learn_more"), l.LearnMore.Centre.X, l.LearnMore.Centre.Y - u * 0.027f, u * 0.055f, Color.White);

        // Close button, or the time until an interstitial may be skipped.
        var c = l.Close;
        // PressClose checks the same property, so the cross appears exactly when a click on it
        // works. A reward video offers it from the start, so the count-down branch is reached only
        // by an interstitial.
        if (v.CanClose)
        {
            DrawCircle((int)c.Centre.X, (int)c.Centre.Y, c.W / 2, new Color(255, 255, 255, 60));
            float a = c.W * 0.22f;
            DrawLineEx(new Vector2(c.Centre.X - a, c.Centre.Y - a), new Vector2(c.Centre.X + a, c.Centre.Y + a), 3f, Color.White);
            DrawLineEx(new Vector2(c.Centre.X + a, c.Centre.Y - a), new Vector2(c.Centre.X - a, c.Centre.Y + a), 3f, Color.White);
        }
        else
        {
            string skip = Strings.Format("ad.skip_in", (int)MathF.Ceiling(v.SkipIn));
            float s = c.H * 0.42f;
            // Right-aligned to the close button's box, so the text grows to the left and stays in
            // the window.
            Write(skip, c.X + c.W - Measure(skip, s), c.Centre.Y - s / 2f, s, new Color(255, 255, 255, 190));
        }
        if (v.Rewarded && v.Phase == VideoPhase.Playing)
        {
            // Said before the player closes, not after.
            string hint = Strings.Get("ad.no_reward_hint");
            float s = c.H * 0.36f;
            Write(hint, c.X - c.W * 0.3f - Measure(hint, s), c.Centre.Y - s / 2f, s, new Color(255, 255, 255, 170));
        }
    }

    private static void DrawSplash(SplashPresentation s, int w, int h)
    {
        DrawRectangleGradientV(0, 0, w, h, new Color(255, 170, 60, 255), new Color(236, 84, 72, 255));
        float u = Math.Min(w, h);
        Text(Strings.Get("main.title"), w / 2f, h * 0.38f, u * 0.14f, Color.White);
        Text(Strings.Get("ad.presented"), w / 2f, h * 0.38f + u * 0.17f, u * 0.045f, new Color(255, 255, 255, 210));
        // Click tests this same rectangle; a click anywhere else on the splash counts as a click
        // on the ad.
        var skip = SplashPresentation.SkipButton(w, h);
        DrawRectangleRounded(R(skip), 0.5f, 8, new Color(0, 0, 0, 110));
        // Counts 3, 2, 1 and then shows 0 while the splash lingers, waiting to be removed.
        Text(Strings.Format("ad.skip", (int)MathF.Ceiling(s.SecondsLeft)), skip.Centre.X, skip.Centre.Y - skip.H * 0.25f, skip.H * 0.5f, Color.White);
    }

    private static void DrawCard(CardPresentation c, int w, int h)
    {
        var b = c.Bounds(w, h);
        Color[] tints = [new(255, 236, 200, 255), new(210, 236, 255, 255), new(220, 246, 214, 255)];
        // Creative only counts up as a banner rotates, so the remainder cycles the tints: 0, 1, 2,
        // then 0 again.
        var tint = tints[c.Creative % tints.Length];
        // A banner spans the whole window width, so its corners stay square.
        DrawRectangleRounded(R(b), c.Kind == CardKind.Banner ? 0f : 0.08f, 8, tint);
        DrawRectangleLinesEx(R(b), 2f, new Color(0, 0, 0, 40));
        string title = c.Kind switch
        {
            CardKind.Banner => Strings.Get("ad.banner"),
            CardKind.Feed => Strings.Get("ad.feed"),
            _ => Strings.Get("ad.card"),
        };
        // The smaller limit wins, so the title fits both flat and tall cards. A 1080 by 162 banner
        // gives min(48.6, 54) = 48.6.
        Text(title, b.Centre.X, b.Centre.Y - b.H * 0.12f, Math.Min(b.H * 0.3f, b.W * 0.05f), Ink);
        Write(Strings.Get("ad.mark"), b.X + 8, b.Y + 6, 14, Muted);
        // Derived from the card's own rectangle, as in Click, so the cross moves with the card.
        // Its side is held between 24 and 44 pixels.
        var x = CardPresentation.CloseButton(b);
        DrawCircle((int)x.Centre.X, (int)x.Centre.Y, x.W / 2, new Color(0, 0, 0, 60));
        float a = x.W * 0.22f;
        DrawLineEx(new Vector2(x.Centre.X - a, x.Centre.Y - a), new Vector2(x.Centre.X + a, x.Centre.Y + a), 2f, Color.White);
        DrawLineEx(new Vector2(x.Centre.X + a, x.Centre.Y - a), new Vector2(x.Centre.X - a, x.Centre.Y + a), 2f, Color.White);
    }
}
