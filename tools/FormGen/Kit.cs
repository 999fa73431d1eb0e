using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Tools.FormGen;

/// <summary>Small builders for widget trees: objects placed on the canvas, sprites, labels, bound buttons, boxes.</summary>
internal static class Kit
{
    public static readonly UiColour Ink = new(46, 52, 84);
    public static readonly UiColour Gold = new(255, 214, 74);
    public static readonly UiColour Cream = new(255, 248, 232);
    public static readonly UiColour Soft = new(120, 126, 160);
    public static readonly UiColour Outline = new(36, 40, 70);

    /// <summary>
    /// A dimming layer's size: the canvas keeps 9:16 and is centred, so the layer reaches well past it to the
    /// window's edges in landscape and fullscreen (up to about 32:9).
    /// </summary>
    public const float DimWidth = 720 * 6, DimHeight = 1280 * 3;

    public static SceneObject Node(SceneObject? parent, string name, float x = 0, float y = 0, bool active = true)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.SetParent(parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        if (!active) o.SetActive(false);
        return o;
    }

    public static Sprite Spr(SceneObject o, string sprite, float w, float h, UiColour? tint = null, int depth = 0)
    {
        var s = o.Add(new Sprite { SpriteName = sprite, Size = new Vector2(w, h), Depth = depth });
        if (tint is { } t) s.Tint = t;
        return s;
    }

    /// <summary>A sprite that only decorates: the pointer passes through it.</summary>
    public static Sprite Deco(SceneObject o, string sprite, float w, float h, UiColour? tint = null)
    {
        var s = Spr(o, sprite, w, h, tint);
        s.RaycastTarget = false;
        return s;
    }

    /// <summary>The English table, for telling keys from literal numbers (the forms hold no other text).</summary>
    public static StringTable Keys { get; set; } = StringTable.Empty;

    /// <summary>
    /// A label showing the table text of <paramref name="text"/> when it is a key (the template names the key,
    /// the label itself stays empty), or a number-like literal ("0", "+3"). Any other text is a fault: a
    /// word on a form must come from the string tables.
    /// </summary>
    public static Label Text(SceneObject o, string text, float size, UiColour? colour = null, bool outline = false, bool shadow = false)
    {
        bool key = Keys.TryGet(text, out _);
        if (!key && text.Any(char.IsLetter)) throw new InvalidOperationException($"'{text}' on {PathOf(o)} is not a key of the string tables");
        var l = o.Add(new Label { Text = key ? "" : text, FontSize = size, Colour = colour ?? Cream, Outline = outline, Shadow = shadow });
        if (key) o.Add(new LangText { Key = text });
        if (outline) l.OutlineColour = Outline;
        return l;
    }

    public static Label TextNode(SceneObject parent, string name, string text, float size, float x = 0, float y = 0, UiColour? colour = null, bool outline = false)
    {
        var o = Node(parent, name, x, y);
        return Text(o, text, size, colour, outline);
    }

    /// <summary>Path of <paramref name="o"/> from the tree's root ("" for the root).</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var a = o; a.Parent is not null; a = a.Parent) parts.Add(a.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public static Button Bind(SceneObject o, Component target, string method)
    {
        var b = o.GetComponent<Button>() ?? o.Add(new Button());
        b.Binding = new Binding(target.GetType().Name, method, PathOf(target.Owner));
        return b;
    }

    /// <summary>A coloured button with a caption.</summary>
    public static SceneObject Btn(SceneObject parent, string name, string face, string caption, float x, float y, float w, float h, float fontSize, Component target, string method)
    {
        var o = Node(parent, name, x, y);
        Spr(o, face, w, h);
        Bind(o, target, method);
        if (caption.Length > 0) TextNode(o, "Text", caption, fontSize, 0, 4, Cream, outline: true);
        return o;
    }

    /// <summary>A choice in a box, in the one look of its kind: face colour and icon from <see cref="Bombard.Ui.ChoiceLook"/>.</summary>
    public static SceneObject Choice(SceneObject parent, string name, Bombard.Ui.ChoiceKind kind, string caption, float x, float y, float w, float h, float fontSize, Component target, string method)
    {
        var (face, icon) = Bombard.Ui.ChoiceLook.Of(kind);
        var o = Node(parent, name, x, y);
        Spr(o, face, w, h);
        Bind(o, target, method);
        float iconSize = h * 0.5f;
        Deco(Node(o, "Icon", -w / 2 + iconSize / 2 + 20, 4), icon, iconSize, iconSize);
        var text = TextNode(o, "Text", caption, fontSize, iconSize / 2 + 4, 4, Cream, outline: true);
        text.MaxWidth = w - iconSize - 44;
        return o;
    }

    /// <summary>The corner button that closes a box: the cancel look, round.</summary>
    public static SceneObject CloseBtn(SceneObject parent, float x, float y, float size, Component target, string method)
    {
        var (face, icon) = Bombard.Ui.ChoiceLook.Of(Bombard.Ui.ChoiceKind.Cancel);
        return IconBtn(parent, "Close", face, icon, x, y, size, target, method);
    }

    /// <summary>A round icon button.</summary>
    public static SceneObject IconBtn(SceneObject parent, string name, string face, string icon, float x, float y, float size, Component target, string method)
    {
        var o = Node(parent, name, x, y);
        Spr(o, face, size, size);
        Bind(o, target, method);
        Deco(Node(o, "Icon", 0, 4), icon, size * 0.62f, size * 0.62f);
        return o;
    }

    /// <summary>A full-canvas dimming layer that also keeps the pointer from what lies below.</summary>
    public static SceneObject Dim(SceneObject parent, string name = "Dim", byte alpha = 150)
    {
        var o = Node(parent, name);
        Spr(o, "dim", DimWidth, DimHeight, new UiColour(10, 14, 34, alpha));
        return o;
    }

    /// <summary>A stretched-panel root covering the canvas (the pointer passes through it).</summary>
    /// <param name="depth">Above 0: the screen draws over everything of a lower depth (boxes over pages).</param>
    public static SceneObject Screen(SceneObject? parent, string name, bool active = true, int depth = 0)
    {
        var o = Node(parent, name, active: active);
        if (depth > 0) o.Add(new Panel { Size = new Vector2(720, 1280), Depth = depth });
        else o.Add(new Widget { Size = new Vector2(720, 1280) });
        return o;
    }
}

internal static class SceneObjectAdd
{
    public static T Add<T>(this SceneObject o, T component) where T : Component
    {
        o.AddComponent(component);
        return component;
    }
}
