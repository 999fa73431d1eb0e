using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Engine.Ui;

/// <summary>
/// The interface: a root object holding every widget, on a portrait canvas of 720 x 1280 units (origin at
/// the centre, y up) scaled to fit the window, with bars on the sides or top and bottom. Early in each frame
/// it lays the widgets out, hit tests the pointer (topmost wins; inactive and clipped-away widgets never
/// hit) and delivers hovers, presses, clicks, drags and wheel notches. In the window it draws after the 3D
/// scene, in depth order: the nearest panel's depth, then the widget's depth, then hierarchy order.
/// </summary>
public sealed class UiSystem : IWorldSystem, IDrawSystem
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    /// <summary>Pointer travel in window pixels before a press inside a scroll view becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Item> _items = [];
    private readonly List<IUiVisualScale> _visualSources = [];
    private readonly Dictionary<SceneObject, float> _visualScale = new(ReferenceEqualityComparer.Instance);
    private readonly UiDrawContext _ctx = new();
    private static readonly Comparison<Item> DrawOrderComparison = CompareItems;
    private long _stamp;
    private long _inputFrame = -1;
    private UiFont? _font;
    private SpriteAtlas? _atlas;
    private Texture2D _atlasTexture, _fontTexture;
    private bool _gpuTried;
    private bool _labelFontHandedOver;

    private IUiClickable? _pressed, _hoverShown, _pressShown;
    private IUiScrollable? _pressScroll;
    private bool _dragging;
    private Vector2 _pressPos, _lastPos;

    public UiSystem(World world, SceneObject? root = null)
    {
        World = world;
        if (root is null)
        {
            root = world.CreateObject("UIRoot");
            root.AddComponent(new Panel { Size = new Vector2(CanvasWidth, CanvasHeight), RaycastTarget = false });
        }
        root.SurvivesSceneChange = true;
        Root = root;
    }

    /// <summary>Adds an interface to <paramref name="world"/> (or returns the one it has).</summary>
    public static UiSystem Install(World world) => Of(world) ?? world.AddSystem(new UiSystem(world));

    /// <summary>The interface of a world, or null.</summary>
    public static UiSystem? Of(World? world) => world?.GetSystem<UiSystem>();

    public World World { get; }

    /// <summary>Every widget lives below this object (forms are its children).</summary>
    public SceneObject Root { get; }

    /// <summary>Whether an object belongs to the interface (the 3D pass leaves such objects to model views).</summary>
    public bool Contains(SceneObject obj) => obj == Root || obj.IsDescendantOf(Root);

    public int DrawOrder => 100;

    /// <summary>Colour of the bars around the canvas; null leaves the 3D scene showing there.</summary>
    public UiColour? BarColour { get; set; }

    /// <summary>True when the pointer is over a hit-testable widget this frame (taps there are not for the play field).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost hit-testable widget under the pointer this frame.</summary>
    public Widget? PointerWidget { get; private set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Window pixel position of the canvas origin.</summary>
    public Vector2 CanvasOrigin { get; private set; }

    /// <summary>The canvas area in window pixels (x, y top-left, width, height).</summary>
    public (float X, float Y, float Width, float Height) CanvasInWindow =>
        (CanvasOrigin.X - CanvasWidth * 0.5f * Scale, CanvasOrigin.Y - CanvasHeight * 0.5f * Scale, CanvasWidth * Scale, CanvasHeight * Scale);

    public UiFont Font => _font ??= UiFont.Load(World.Assets, World.Log);
    /// <summary>The sprite atlas (the packaged one unless another is set, as tests do).</summary>
    public SpriteAtlas Atlas
    {
        get => _atlas ??= SpriteAtlas.Load(World.Assets, World.Log);
        set => _atlas = value;
    }

    /// <summary>Widgets laid out in the last pass, in draw order (bottom first).</summary>
    public int LaidOutCount => _items.Count;

    // ---- coordinates ----

    public Vector2 CanvasToScreen(Vector2 canvas) => new(CanvasOrigin.X + canvas.X * Scale, CanvasOrigin.Y - canvas.Y * Scale);
    public Vector2 ScreenToCanvas(Vector2 screen) => new((screen.X - CanvasOrigin.X) / Scale, (CanvasOrigin.Y - screen.Y) / Scale);

    private void RefreshScreen()
    {
        float w = Math.Max(1, World.ScreenWidth), h = Math.Max(1, World.ScreenHeight);
        Scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        CanvasOrigin = new Vector2(w * 0.5f, h * 0.5f);
    }

    /// <summary>
    /// The centre of a widget in window pixels, from a fresh layout: false when the object is not a shown
    /// widget of this interface. Tests and the bot click there through the real hit test.
    /// </summary>
    public bool TryGetScreenPoint(SceneObject widget, out Vector2 screenPixels)
    {
        screenPixels = default;
        if (widget.IsDestroyed || widget.World != World || !widget.ActiveInHierarchy) return false;
        RefreshScreen();
        Layout();
        var w = widget.GetComponent<Widget>();
        if (w is null || w.LayoutStamp != _stamp) return false;
        var centre = w.CanvasRect.Centre;
        if (w.HasClip)
        {
            var visible = w.CanvasRect.Intersect(w.ClipRect);
            if (visible.IsEmpty) return false;
            centre = visible.Centre;
        }
        screenPixels = CanvasToScreen(centre);
        return true;
    }

    /// <summary>The topmost hit-testable widget at a window point, from the last layout pass.</summary>
    public Widget? HitTest(Vector2 screenPixels)
    {
        var p = ScreenToCanvas(screenPixels);
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var w = _items[i].Widget;
            if (!w.RaycastTarget || !w.CanvasRect.Contains(p)) continue;
            if (w.HasClip && !w.ClipRect.Contains(p)) continue;
            return w;
        }
        return null;
    }

    // ---- frame ----

    void IWorldSystem.BeginFrame(World world) => ProcessInput();

    void IWorldSystem.LateFrame(World world)
    {
        // Safety net for hosts that do not call the early hook: input is still handled once per frame.
        if (_inputFrame != world.Clock.FrameCount) ProcessInput();
    }

    /// <summary>Lays out, hit tests the pointer and delivers its events; once per frame.</summary>
    internal void ProcessInput()
    {
        _inputFrame = World.Clock.FrameCount;
        RefreshScreen();
        Layout();
        var input = World.Input;
        var pos = input.PointerPosition;
        var hit = HitTest(pos);
        PointerWidget = hit;
        IsPointerOverUi = hit is not null;
        var handler = hit is null ? null : FindClickable(hit.Owner);

        if (input.PointerPressed)
        {
            _pressed = handler;
            _pressScroll = hit is null ? null : FindScrollable(hit.Owner);
            _pressPos = _lastPos = pos;
            _dragging = false;
        }
        else if (input.PointerDown && _pressScroll is { IsActiveAndEnabled: true } scroll)
        {
            if (!_dragging && Vector2.Distance(pos, _pressPos) > DragThreshold)
            {
                _dragging = true;
                _pressed = null; // a drag is not a click
                Safe(scroll.BeginDrag);
                _lastPos = _pressPos;
            }
            if (_dragging)
            {
                var d = pos - _lastPos;
                try { scroll.DragBy(new Vector2(d.X / Scale, -d.Y / Scale), World.Clock.UnscaledDeltaTime); }
                catch (Exception ex) { World.ReportException(ex, null); }
            }
        }
        _lastPos = pos;

        bool pressVisual = _pressed is not null && (input.PointerDown || input.PointerPressed) && handler == _pressed;
        ShowPointerState(handler, pressVisual ? _pressed : null);

        if (input.PointerReleased)
        {
            if (_dragging && _pressScroll is { } s) Safe(s.EndDrag);
            else if (_pressed is { } p && p == handler && p.Interactable) Safe(p.OnPointerClick);
            _pressed = null;
            _pressScroll = null;
            _dragging = false;
            ShowPointerState(handler, null);
        }

        if (input.Wheel != 0 && hit is not null && FindScrollable(hit.Owner) is { } wheelTarget)
        {
            // No lambda here: a captured local would cost an allocation every frame.
            try { wheelTarget.Scroll(input.Wheel); }
            catch (Exception ex) { World.ReportException(ex, null); }
        }
    }

    private void ShowPointerState(IUiClickable? hovered, IUiClickable? pressed)
    {
        if (hovered == _hoverShown && pressed == _pressShown) return;
        _hoverShown?.SetPointerState(false, false);
        if (_pressShown != _hoverShown) _pressShown?.SetPointerState(false, false);
        hovered?.SetPointerState(true, pressed == hovered);
        _hoverShown = hovered;
        _pressShown = pressed;
    }

    private void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { World.ReportException(ex, null); }
    }

    private static IUiClickable? FindClickable(SceneObject o)
    {
        for (var a = o; a is not null; a = a.Parent)
        {
            var comps = a.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiClickable c && comps[i].IsActiveAndEnabled) return c;
        }
        return null;
    }

    private static IUiScrollable? FindScrollable(SceneObject o)
    {
        for (var a = o; a is not null; a = a.Parent)
        {
            var comps = a.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiScrollable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    // ---- visual effects ----

    internal void RegisterVisualScale(IUiVisualScale source)
    {
        if (!_visualSources.Contains(source)) _visualSources.Add(source);
    }

    internal void UnregisterVisualScale(IUiVisualScale source) => _visualSources.Remove(source);

    // ---- layout ----

    private readonly record struct Item(Widget Widget, int PanelDepth, int Depth, int Order);

    private static int CompareItems(Item a, Item b)
    {
        int c = a.PanelDepth.CompareTo(b.PanelDepth);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    /// <summary>Computes every shown widget's canvas rectangle, clip and draw order.</summary>
    public void Layout()
    {
        _stamp++;
        _items.Clear();
        _visualScale.Clear();
        for (int i = 0; i < _visualSources.Count; i++)
        {
            var s = _visualSources[i];
            float f = s.Scale;
            if (f == 1f) continue;
            _visualScale[s.Target] = _visualScale.TryGetValue(s.Target, out var prev) ? prev * f : f;
        }
        if (Root.IsDestroyed) return;
        int order = 0;
        Visit(Root, Matrix3x2.Identity, false, default, 1f, 0, ref order, isRoot: true);
        _items.Sort(DrawOrderComparison);
    }

    private void Visit(SceneObject o, Matrix3x2 parent, bool hasClip, UiRect clip, float alpha, int panelDepth, ref int order, bool isRoot = false)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiLayoutHook hook && hook.IsActiveAndEnabled)
            {
                try { hook.BeforeLayout(); }
                catch (Exception ex) { World.ReportException(ex, comps[i]); }
            }

        Matrix3x2 m;
        if (isRoot) m = Matrix3x2.Identity; // the root is the canvas itself
        else
        {
            var t = o.Transform;
            var lp = t.LocalPosition;
            var ls = t.LocalScale;
            float vs = _visualScale.Count > 0 && _visualScale.TryGetValue(o, out var v) ? v : 1f;
            var q = t.LocalRotation;
            float angle = 2f * MathF.Atan2(q.Z, q.W);
            var local = Matrix3x2.CreateScale(ls.X * vs, ls.Y * vs);
            if (MathF.Abs(angle) > 1e-6f) local *= Matrix3x2.CreateRotation(angle);
            local.M31 = lp.X;
            local.M32 = lp.Y;
            m = local * parent;
        }

        bool childClip = hasClip;
        UiRect childClipRect = clip;
        float childAlpha = alpha;
        int childDepth = panelDepth;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.IsActiveAndEnabled) continue;
            w.CanvasMatrix = m;
            w.CanvasRect = Bounds(w.LocalRect, m);
            w.HasClip = hasClip;
            w.ClipRect = clip;
            w.LayoutStamp = _stamp;
            if (w is Panel p)
            {
                childAlpha *= p.Alpha;
                childDepth = p.Depth;
                w.DrawAlpha = childAlpha;
                if (p.Clip)
                {
                    childClipRect = childClip ? childClipRect.Intersect(w.CanvasRect) : w.CanvasRect;
                    childClip = true;
                }
                _items.Add(new Item(w, panelDepth, w.Depth, order++));
            }
            else
            {
                w.DrawAlpha = childAlpha * w.Alpha;
                _items.Add(new Item(w, childDepth, w.Depth, order++));
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], m, childClip, childClipRect, childAlpha, childDepth, ref order);
    }

    internal static UiRect Bounds(UiRect local, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        return UiRect.FromMinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    // ---- drawing (window host only) ----

    public void Draw(World world)
    {
        if (!world.HasGraphics) return;
        EnsureGpu();
        if (!_labelFontHandedOver && world.GetSystem<RenderSystem>() is { } render)
        {
            // World labels draw with the same Latin + Chinese font, unless the game set one of its own.
            if (render.LabelFont is DefaultLabelFont) render.LabelFont = new UiLabelFont(this);
            _labelFontHandedOver = true;
        }
        RefreshScreen();
        Layout();
        var ctx = _ctx;
        ctx.AtlasTexture = _atlasTexture;
        ctx.FontTexture = _fontTexture;
        ctx.Atlas = Atlas;
        ctx.Font = Font;
        ctx.Scale = Scale;
        ctx.Centre = CanvasOrigin;
        if (BarColour is { } bar) DrawBars(new Color(bar.R, bar.G, bar.B, bar.A));
        for (int i = 0; i < _items.Count; i++)
        {
            var w = _items[i].Widget;
            if (!w.Draws || w.DrawAlpha <= 0) continue;
            if (w.HasClip && !w.CanvasRect.Overlaps(w.ClipRect)) continue;
            ctx.SetClip(w.HasClip, w.ClipRect);
            try { w.Draw(ctx); }
            catch (Exception ex) { World.ReportException(ex, w); }
        }
        ctx.End();
    }

    private void DrawBars(Color c)
    {
        var (x, y, w, h) = CanvasInWindow;
        int sw = World.ScreenWidth, sh = World.ScreenHeight;
        if (x > 0.5f)
        {
            DrawRectangle(0, 0, (int)MathF.Ceiling(x), sh, c);
            DrawRectangle((int)MathF.Floor(x + w), 0, sw - (int)MathF.Floor(x + w), sh, c);
        }
        if (y > 0.5f)
        {
            DrawRectangle(0, 0, sw, (int)MathF.Ceiling(y), c);
            DrawRectangle(0, (int)MathF.Floor(y + h), sw, sh - (int)MathF.Floor(y + h), c);
        }
    }

    internal Texture2D FontTexture => _fontTexture;

    /// <summary>The atlas and font uploaded before the first draw (the widgets are not read).</summary>
    public void PrepareGpu(World world) => EnsureGpu();

    /// <summary>Uploads the atlas and font textures once (window thread); false headless or without a font.</summary>
    internal bool EnsureGpu()
    {
        if (!World.HasGraphics) return false;
        if (!_gpuTried) UploadTextures();
        return _fontTexture.Id != 0;
    }

    private void UploadTextures()
    {
        _gpuTried = true;
        if (UiTexturePreload.TryTake(out var atlas, out var fontImage))
        {
            // Mipmaps already made on the worker: the upload takes every level as it is.
            if (atlas.Width > 0)
            {
                _atlasTexture = LoadTextureFromImage(atlas);
                SetTextureFilter(_atlasTexture, TextureFilter.Trilinear);
                UnloadImage(atlas);
            }
            if (fontImage.Width > 0)
            {
                _fontTexture = LoadTextureFromImage(fontImage);
                SetTextureFilter(_fontTexture, TextureFilter.Trilinear);
                UnloadImage(fontImage);
            }
            if (_atlasTexture.Id != 0 || _fontTexture.Id != 0) return;
        }
        if (World.Assets.LoadBytes(SpriteAtlas.ImagePath) is { } png)
        {
            var img = LoadImageFromMemory(".png", png);
            if (img.Width > 0)
            {
                _atlasTexture = LoadTextureFromImage(img);
                GenTextureMipmaps(ref _atlasTexture);
                SetTextureFilter(_atlasTexture, TextureFilter.Trilinear);
            }
            UnloadImage(img);
        }
        var font = Font;
        if (font.HasGlyphs)
        {
            _fontTexture = LoadTextureFromImage(font.AtlasImage);
            GenTextureMipmaps(ref _fontTexture);
            SetTextureFilter(_fontTexture, TextureFilter.Trilinear);
        }
    }

    public void Shutdown(World world)
    {
        if (!world.HasGraphics || !IsWindowReady()) return;
        if (_atlasTexture.Id != 0) UnloadTexture(_atlasTexture);
        if (_fontTexture.Id != 0) UnloadTexture(_fontTexture);
        _atlasTexture = _fontTexture = default;
        _gpuTried = false;
    }
}
