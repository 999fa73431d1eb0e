using System.Numerics;

namespace Bombard.Platform;

/// <summary>A rectangle in window pixels, origin top-left.</summary>
public readonly record struct AdRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
}

/// <summary>
/// Something the network shows: a video, a splash, a banner, a card. Lives on the game's thread once the player
/// picks it up; <see cref="Remove"/> may come from any thread.
/// </summary>
public abstract class Presentation(NetworkAd ad)
{
    private volatile bool _removeRequested;

    public NetworkAd Ad { get; } = ad;

    /// <summary>Covers the window: the game is paused, muted and gets no input while it shows.</summary>
    public abstract bool Modal { get; }

    /// <summary>Seconds since it appeared (real time).</summary>
    public float Elapsed { get; protected set; }

    public bool Finished { get; protected set; }

    protected SimulatedAdNetwork Network => Ad.Network;

    /// <summary>Asks for it to go away (the platform side removed the view).</summary>
    public void Remove() => _removeRequested = true;

    internal bool RemoveRequested => _removeRequested;

    internal virtual void Begin() { }

    internal void Advance(float dt)
    {
        if (Finished) return;
        if (_removeRequested) { Finish(); return; }
        Elapsed += dt;
        Tick(dt);
    }

    protected abstract void Tick(float dt);

    /// <summary>A click at a window point; true when it hit something of this presentation.</summary>
    internal abstract bool Click(Vector2 point, int screenW, int screenH);

    /// <summary>Esc: the same as the close button where there is one.</summary>
    internal virtual void Escape() { }

    protected void Finish() => Finished = true;

    /// <summary>Raises a callback on a network thread, as the network does.</summary>
    protected void Raise(Action callback) => Network.Raise(0, callback);

    protected void RaiseDownload(IAppDownloadListener? download)
    {
        if (download is null) return;
        const long total = 18_400_000;
        Network.Raise(0.3, () => download.OnDownloadActive(total, total / 3, "sponsor.apk", "Sponsor"));
        Network.Raise(1.2, () => download.OnDownloadFinished(total, "sponsor.apk", "Sponsor"));
        Network.Raise(1.8, () => download.OnInstalled("sponsor.apk", "Sponsor"));
    }
}

/// <summary>Phases of a video on screen.</summary>
public enum VideoPhase
{
    Playing,
    Failed,
    EndCard,
}

/// <summary>
/// A sponsored video over the whole window with a progress bar and a count-down. A reward video earns its reward
/// when it plays to the end; closing it earlier closes it without. An interstitial can be skipped after a while.
/// </summary>
public sealed class VideoPresentation(NetworkAd ad, bool rewarded) : Presentation(ad)
{
    private const float FailAfter = 0.6f;
    private float _phaseTime;

    public bool Rewarded { get; } = rewarded;
    public VideoPhase Phase { get; private set; } = VideoPhase.Playing;
    public override bool Modal => true;

    public float Length => Math.Max(0.1f, Network.Settings.VideoSeconds);
    public float Progress => Math.Clamp(Elapsed / Length, 0f, 1f);
    public float SecondsLeft => Math.Max(0f, Length - Elapsed);

    /// <summary>Whether the close button is offered now.</summary>
    public bool CanClose => Phase != VideoPhase.Playing || Rewarded || Elapsed >= Network.Settings.InterstitialSkipAfter;

    /// <summary>Seconds until an interstitial may be skipped (0 when it may).</summary>
    public float SkipIn => Rewarded ? 0 : Math.Max(0, Network.Settings.InterstitialSkipAfter - Elapsed);

    private RewardVideoAd? Reward => Ad as RewardVideoAd;
    private FullScreenVideoAd? Full => Ad as FullScreenVideoAd;

    internal override void Begin()
    {
        if (Reward is { } r) Raise(() => r.Interaction?.OnAdShow());
        if (Full is { } f) Raise(() => f.Interaction?.OnAdShow());
    }

    protected override void Tick(float dt)
    {
        if (Phase == VideoPhase.Playing)
        {
            if (Ad.PlaybackFails && Elapsed >= FailAfter)
            {
                Phase = VideoPhase.Failed;
                Elapsed = FailAfter;
                if (Reward is { } r) Raise(() => r.Interaction?.OnVideoError());
                if (Full is { } f) Raise(() => f.Interaction?.OnVideoError());
                return;
            }
            if (Elapsed >= Length)
            {
                Phase = VideoPhase.EndCard;
                if (Reward is { } r)
                {
                    Raise(() => r.Interaction?.OnVideoComplete());
                    Raise(() => r.Interaction?.OnRewardVerify(true, 1, "reward"));
                }
                if (Full is { } f) Raise(() => f.Interaction?.OnVideoComplete());
            }
            return;
        }
        _phaseTime += dt;
        if (_phaseTime >= Network.Settings.EndCardSeconds) Close();
    }

    /// <summary>The close button (or Esc): before the end a reward video closes without reward; an interstitial only once skippable.</summary>
    public void PressClose()
    {
        if (Finished || !CanClose) return;
        if (Phase == VideoPhase.Playing)
        {
            if (Reward is { } r) Raise(() => r.Interaction?.OnVideoSkip());
            if (Full is { } f) Raise(() => f.Interaction?.OnSkippedVideo());
        }
        Close();
    }

    /// <summary>The "learn more" bar: a click and, for download ads, the download's progress.</summary>
    public void PressLearnMore()
    {
        if (Finished) return;
        if (Reward is { } r)
        {
            Raise(() => r.Interaction?.OnAdVideoBarClick());
            RaiseDownload(r.Download);
        }
        if (Full is { } f)
        {
            Raise(() => f.Interaction?.OnAdVideoBarClick());
            RaiseDownload(f.Download);
        }
    }

    private void Close()
    {
        if (Finished) return;
        if (Reward is { } r) Raise(() => r.Interaction?.OnAdClose());
        if (Full is { } f) Raise(() => f.Interaction?.OnAdClose());
        Finish();
    }

    internal override bool Click(Vector2 point, int screenW, int screenH)
    {
        var l = VideoLayout.For(screenW, screenH);
        if (l.Close.Contains(point)) { PressClose(); return true; }
        if (l.LearnMore.Contains(point)) { PressLearnMore(); return true; }
        return true;
    }

    internal override void Escape() => PressClose();
}

/// <summary>Where the parts of the video card sit in a window of a given size.</summary>
public readonly record struct VideoLayout(AdRect Card, AdRect Video, AdRect Progress, AdRect Sponsor, AdRect Close, AdRect LearnMore)
{
    public static VideoLayout For(int screenW, int screenH)
    {
        float w = Math.Min(screenW * 0.88f, screenH * 0.5f);
        float pad = w * 0.035f;
        float videoH = (w - 2 * pad) * 9f / 16f;
        float h = pad + videoH + w * 0.66f;
        float x = (screenW - w) / 2f, y = (screenH - h) / 2f;
        var video = new AdRect(x + pad, y + pad, w - 2 * pad, videoH);
        float below = y + pad + videoH;
        var progress = new AdRect(x + w * 0.06f, below + w * 0.05f, w * 0.88f, Math.Max(6f, w * 0.022f));
        var sponsor = new AdRect(x + w * 0.06f, below + w * 0.29f, w * 0.88f, w * 0.14f);
        float bw = w * 0.6f, bh = w * 0.13f;
        var learn = new AdRect(x + (w - bw) / 2f, below + w * 0.47f, bw, bh);
        float cs = Math.Max(36f, Math.Min(screenW, screenH) * 0.075f);
        var close = new AdRect(screenW - cs - cs * 0.4f, cs * 0.4f, cs, cs);
        return new VideoLayout(new AdRect(x, y, w, h), video, progress, sponsor, close, learn);
    }
}

/// <summary>A splash over the whole window with a skip button; it counts down, then waits to be removed.</summary>
public sealed class SplashPresentation(SplashAd ad) : Presentation(ad)
{
    /// <summary>How long a splash counts down.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>A splash nobody removes goes away by itself this long after its count-down.</summary>
    public const float LingerSeconds = 2f;

    private bool _timeOver;
    private new SplashAd Ad => (SplashAd)base.Ad;

    public override bool Modal => true;
    public float SecondsLeft => Math.Max(0, ShowSeconds - Elapsed);

    internal override void Begin()
    {
        var a = Ad;
        int type = a.GetInteractionType();
        Raise(() => a.Interaction?.OnAdShow(type));
    }

    protected override void Tick(float dt)
    {
        if (!_timeOver && Elapsed >= ShowSeconds)
        {
            _timeOver = true;
            var a = Ad;
            Raise(() => a.Interaction?.OnAdTimeOver());
        }
        if (Elapsed >= ShowSeconds + LingerSeconds) Finish();
    }

    public void PressSkip()
    {
        var a = Ad;
        Raise(() => a.Interaction?.OnAdSkip());
    }

    public void PressAd()
    {
        var a = Ad;
        int type = a.GetInteractionType();
        Raise(() => a.Interaction?.OnAdClicked(type));
        if (type == SplashAd.INTERACTION_TYPE_DOWNLOAD) RaiseDownload(a.Download);
    }

    internal override bool Click(Vector2 point, int screenW, int screenH)
    {
        if (SkipButton(screenW, screenH).Contains(point)) PressSkip();
        else PressAd();
        return true;
    }

    internal override void Escape() => PressSkip();

    public static AdRect SkipButton(int screenW, int screenH)
    {
        float s = Math.Max(40f, Math.Min(screenW, screenH) * 0.09f);
        return new AdRect(screenW - s * 2.4f, s * 0.5f, s * 2f, s * 0.8f);
    }
}

/// <summary>Shapes of the non-video formats.</summary>
public enum CardKind
{
    /// <summary>A bar along the bottom of the window; the game goes on.</summary>
    Banner,
    /// <summary>A card in the lower half; the game goes on.</summary>
    Feed,
    /// <summary>A card in the middle over a dimmed game, with a close button.</summary>
    Interstitial,
}

/// <summary>A banner, a feed card or an interstitial card of a native or express ad.</summary>
public sealed class CardPresentation(NetworkAd ad, CardKind kind) : Presentation(ad)
{
    public CardKind Kind { get; } = kind;
    public IDislikeInteractionCallback? Dislike { get; init; }
    public override bool Modal => Kind == CardKind.Interstitial;

    /// <summary>Which creative a rotating banner shows now.</summary>
    public int Creative { get; private set; }

    private float _sinceSlide;

    internal override void Begin()
    {
        if (Ad is ExpressAd e)
        {
            var bounds = Bounds(1080, 1920);
            if (e.PlaybackFails) Raise(() => e.Interaction?.OnAdViewRenderError(107, "render failed"));
            else Raise(() => e.Interaction?.OnAdViewRenderSucc(bounds.W, bounds.H));
            Raise(() => e.Interaction?.OnAdShow());
        }
        if (Ad is NativeAd n) Raise(() => n.Interaction?.OnAdShow());
    }

    protected override void Tick(float dt)
    {
        // A freed ad (released by a new load of its kind) leaves the screen.
        if (Ad.Released)
        {
            Finish();
            return;
        }
        if (Ad is ExpressAd { SlideIntervalMs: > 0 } e)
        {
            _sinceSlide += dt;
            if (_sinceSlide * 1000f >= e.SlideIntervalMs)
            {
                _sinceSlide = 0;
                Creative++;
            }
        }
    }

    /// <summary>The "x": an interstitial closes; a banner or feed card asks why, then goes.</summary>
    public void PressClose()
    {
        if (Finished) return;
        switch (Ad)
        {
            case ExpressAd e when Kind == CardKind.Interstitial:
                Raise(() => e.Interaction?.OnAdClose());
                break;
            case ExpressAd e:
                var dislike = Dislike;
                Raise(() => dislike?.OnShow());
                Raise(() => dislike?.OnSelected(0, "Not interested", false));
                Raise(() => e.Interaction?.onAdRemoved());
                break;
            case NativeAd n:
                Raise(() => n.Interaction?.OnAdDismiss());
                break;
        }
        Finish();
    }

    public void PressAd()
    {
        if (Ad is ExpressAd e) Raise(() => e.Interaction?.OnAdClicked());
        if (Ad is NativeAd n) Raise(() => n.Interaction?.OnAdClicked());
    }

    internal override bool Click(Vector2 point, int screenW, int screenH)
    {
        var b = Bounds(screenW, screenH);
        if (CloseButton(b).Contains(point)) { PressClose(); return true; }
        if (b.Contains(point)) { PressAd(); return true; }
        return Modal;
    }

    internal override void Escape()
    {
        if (Modal) PressClose();
    }

    /// <summary>Where the card sits: express sizes from the slot when given, else worked out from the window.</summary>
    public AdRect Bounds(int screenW, int screenH)
    {
        switch (Kind)
        {
            case CardKind.Banner:
            {
                float h = Math.Max(48f, screenW / 600f * 90f);
                return new AdRect(0, screenH - h, screenW, h);
            }
            case CardKind.Feed:
            {
                float w = screenW * 0.9f, h = w * 0.62f;
                return new AdRect((screenW - w) / 2, screenH - h - screenH * 0.12f, w, h);
            }
            default:
            {
                float w = Math.Min(screenW * 0.8f, screenH * 0.45f), h = w * 1.5f;
                return new AdRect((screenW - w) / 2, (screenH - h) / 2, w, h);
            }
        }
    }

    public static AdRect CloseButton(AdRect card)
    {
        float s = Math.Clamp(card.H * 0.3f, 24f, 44f);
        return new AdRect(card.X + card.W - s - 6, card.Y + 6, s, s);
    }
}
