using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

public enum ButtonState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable rectangle. A click is a pointer that went down over the button and came up
/// over it, with the button the topmost pointer target both times; it calls
/// <see cref="OnClick"/> once, before the frame steps of the frame in which the pointer was
/// released. A button that is not <see cref="Interactable"/> does not click and still keeps
/// the click from what is behind it; a button whose object is inactive is not there at all.
/// Its look is a colour per state; its label is a <see cref="Text"/> on a child object.
/// </summary>
public sealed class Button : Widget
{
    public Color NormalColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color HoverColor { get; set; } = new(0.88f, 0.88f, 0.88f);

    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn tinted by the state's colour when set.</summary>
    public ITexture? Texture { get; set; }

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard and gamepad focus can land on it (inside an active <see cref="FocusScope"/>).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The operation a click calls (a component's public operation, bound by the scene set-up).</summary>
    public Action? OnClick { get; set; }

    /// <summary>How the button looks right now.</summary>
    public ButtonState State
    {
        get
        {
            if (!Interactable)
                return ButtonState.Disabled;
            var system = SceneObject.Runtime?.GetModule<InterfaceSystem>();
            if (system is null || !IsActiveAndEnabled)
                return ButtonState.Normal;
            if (system.IsPressed(this))
                return ButtonState.Pressed;
            return system.IsHovered(this) ? ButtonState.Hovered : ButtonState.Normal;
        }
    }

    /// <summary>The colour of the current state.</summary>
    public Color CurrentColor => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Hovered => HoverColor,
        _ => NormalColor,
    };

    /// <summary>Clicks the button from code: calls <see cref="OnClick"/> if the button is interactable and active.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        OnClick?.Invoke();
        return true;
    }

    protected internal override bool ReceivesPointer => true;

    protected internal override void Draw(in WidgetDrawContext context) => DrawFill(context, CurrentColor, Texture, CornerRadius);

    protected internal override void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.IsOver)
            Click();
    }
}
