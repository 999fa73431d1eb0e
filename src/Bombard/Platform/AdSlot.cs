/*
 * Carries the settings of one ad request from the game to the ad network. AdSlotBuilder owns a
 * single AdSlot, fills it through chained Set calls and hands it over with Build. The slot's
 * setters are internal, so other assemblies can only read it, and a loaded ad keeps its slot for
 * as long as it lives.
 */
namespace Bombard.Platform;

/// <summary>Which way a video is laid out; the game asks for horizontal videos.</summary>
public enum AdOrientation
{
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>Kind of native ad a slot asks for.</summary>
public enum NativeAdKind
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
}

/// <summary>One ad-slot request as the ad network receives it. Built with <see cref="AdSlotBuilder"/>.</summary>
public sealed class AdSlot
{
    public string CodeId { get; internal set; } = "";
    public bool SupportDeepLink { get; internal set; }
    public int ImageWidth { get; internal set; }
    public int ImageHeight { get; internal set; }
    public float ExpressWidth { get; internal set; }
    public float ExpressHeight { get; internal set; }
    public string? UserId { get; internal set; }
    public string? MediaExtra { get; internal set; }
    /// <summary>
    /// AdOrientation has no member with value 0, so without this initialiser an untouched slot
    /// would hold an undefined value. A horizontal video therefore needs an explicit SetOrientation
    /// call.
    /// </summary>
    public AdOrientation Orientation { get; internal set; } = AdOrientation.Vertical;
    public int DownloadType { get; internal set; }
    public int AdCount { get; internal set; } = 1;
    public NativeAdKind NativeType { get; internal set; }
    public int SplashButtonType { get; internal set; }
}

/// <summary>Fluent builder of an <see cref="AdSlot"/>.</summary>
public sealed class AdSlotBuilder
{
    private readonly AdSlot _slot = new();

    /// <summary>
    /// A null id becomes empty text, which keeps CodeId non-null; SetUserID and SetMediaExtra store
    /// their argument unchanged.
    /// </summary>
    public AdSlotBuilder SetCodeId(string codeId) { _slot.CodeId = codeId ?? ""; return this; }
    public AdSlotBuilder SetSupportDeepLink(bool value) { _slot.SupportDeepLink = value; return this; }
    public AdSlotBuilder SetImageAcceptedSize(int width, int height) { _slot.ImageWidth = width; _slot.ImageHeight = height; return this; }
    public AdSlotBuilder SetExpressViewAcceptedSize(float width, float height) { _slot.ExpressWidth = width; _slot.ExpressHeight = height; return this; }
    public AdSlotBuilder SetUserID(string userId) { _slot.UserId = userId; return this; }
    public AdSlotBuilder SetMediaExtra(string mediaExtra) { _slot.MediaExtra = mediaExtra; return this; }
    public AdSlotBuilder SetOrientation(AdOrientation orientation) { _slot.Orientation = orientation; return this; }
    public AdSlotBuilder SetDownloadType(int downloadType) { _slot.DownloadType = downloadType; return this; }
    public AdSlotBuilder SetAdCount(int count) { _slot.AdCount = count; return this; }
    public AdSlotBuilder SetNativeAdType(NativeAdKind kind) { _slot.NativeType = kind; return this; }
    public AdSlotBuilder SetSplashButtonType(int type) { _slot.SplashButtonType = type; return this; }

    /// <summary>
    /// Returns the builder's own slot, not a copy: a Set call made after Build also changes the
    /// slot already handed out. Start a new builder for each request.
    /// </summary>
    public AdSlot Build() => _slot;
}
