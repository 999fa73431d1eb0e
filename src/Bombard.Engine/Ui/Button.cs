using System.Reflection;
using Bombard.Engine.Assets;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>
/// Makes its object clickable through the interface's hit test (the widget on the same object, or any
/// hit-testable widget below it, takes the pointer). A click plays <see cref="ClickSound"/>, raises
/// <see cref="OnClick"/>, then calls the template's <see cref="Binding"/>. Hover and press show as a slight scale.
/// </summary>
public sealed class Button : Component, IUiClickable, IUiVisualScale
{
    private Component? _boundComponent;
    private MethodInfo? _boundMethod;
    private bool _bindingFailed;

    /// <summary>Played for every click of every button (the game points it at its sound effect).</summary>
    public static Action<Button>? ClickSound { get; set; }

    public event Action? OnClick;

    /// <summary>The method the template binds to this button ({"component","method","target"}).</summary>
    public Binding? Binding { get; set; }

    /// <summary>A button that is not interactable ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    public float HoverScale { get; set; } = 1.04f;
    public float PressScale { get; set; } = 0.93f;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Clicks delivered since creation (tests and the bot read it).</summary>
    public int ClickCount { get; private set; }

    protected override void OnEnable() => UiSystem.Of(World)?.RegisterVisualScale(this);

    protected override void OnDisable()
    {
        IsHovered = IsPressed = false;
        UiSystem.Of(World)?.UnregisterVisualScale(this);
    }

    protected override void AfterClone()
    {
        OnClick = null;
        _boundComponent = null;
        _boundMethod = null;
        _bindingFailed = false;
        IsHovered = IsPressed = false;
        ClickCount = 0;
    }

    /// <summary>Performs a click as if the player made it (sound, event, bound method).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        ClickSound?.Invoke(this);
        OnClick?.Invoke();
        InvokeBinding();
    }

    private void InvokeBinding()
    {
        if (Binding is not { IsEmpty: false } binding || _bindingFailed) return;
        if (_boundComponent is null || _boundComponent.IsDestroyed || _boundMethod is null)
        {
            if (!binding.TryResolve(Owner, out _boundComponent, out _boundMethod) && !TryResolveUpwards(binding, out _boundComponent, out _boundMethod))
            {
                // Logged once per button: a broken binding is a template fault, the game goes on.
                _bindingFailed = true;
                World.Log.Error($"button '{Owner.PathFromRoot()}': binding {binding} does not resolve");
                return;
            }
        }
        var args = _boundMethod!.GetParameters().Length == 1 ? new object[] { Owner } : null;
        try
        {
            _boundMethod.Invoke(_boundComponent, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            World.ReportException(ex.InnerException, _boundComponent);
        }
    }

    /// <summary>
    /// For buttons built in code (no template path stored): the target path is tried from each parent up,
    /// and without a path the nearest parent carrying the component is used.
    /// </summary>
    private bool TryResolveUpwards(Binding binding, out Component? component, out MethodInfo? method)
    {
        component = null;
        method = null;
        if (binding.FromHolder is not null) return false;
        for (var a = Owner; a is not null && component is null; a = a.Parent)
        {
            var target = binding.Target.Length == 0 ? a : a.Find(binding.Target);
            if (target is null) continue;
            foreach (var c in target.Components)
                if (!c.IsDestroyed && IsNamed(c.GetType(), binding.Component)) { component = c; break; }
        }
        if (component is null) return false;
        method = Assets.Binding.FindMethod(component.GetType(), binding.Method);
        return method is not null;
    }

    private static bool IsNamed(Type t, string name)
    {
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            if (x.Name == name || x.FullName == name) return true;
        return false;
    }

    void IUiClickable.OnPointerClick() => Click();

    void IUiClickable.SetPointerState(bool hovered, bool pressed)
    {
        IsHovered = hovered;
        IsPressed = pressed;
    }

    SceneObject IUiVisualScale.Target => Owner;
    float IUiVisualScale.Scale => !Interactable ? 1f : IsPressed ? PressScale : IsHovered ? HoverScale : 1f;
}
