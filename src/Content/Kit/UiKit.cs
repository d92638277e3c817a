using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Content.Kit;

/// <summary>The game's interface look: colours, buttons and texts placed in reference units (1920 × 1080).</summary>
public static class UiKit
{
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldHover = Color.FromHex("#FFD866");
    public static readonly Color GoldPressed = Color.FromHex("#D9A521");
    public static readonly Color Ink = Color.FromHex("#1B2838");
    public static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.9f);
    public static readonly Color Dim = new(0, 0, 0, 0.55f);
    public static readonly Color Sky = Color.FromHex("#9AD0FF");

    public static Text Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color? colour = null, TextAlign align = TextAlign.Center)
    {
        var vertical = anchor.Y <= 0 ? TextVerticalAlign.Top : anchor.Y >= 1 ? TextVerticalAlign.Bottom : TextVerticalAlign.Middle;
        var label = UiBuilder.AddText(parent, name, text, size, colour ?? Color.White, align, vertical);
        label.Rect.Place(anchor, position, box);
        return label;
    }

    /// <summary>A rounded button with a dark label; gold unless another colour is given.</summary>
    public static Button Button(SceneObject parent, string name, string label, Action? onClick, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 44, Color? colour = null)
    {
        var button = UiBuilder.AddButton(parent, name, label, onClick, fontSize, Ink, 22);
        button.Rect.Place(anchor, position, size);
        var c = colour ?? Gold;
        button.NormalColor = c;
        button.HoverColor = Color.Lerp(c, Color.White, 0.25f);
        button.PressedColor = Color.Lerp(c, Color.Black, 0.2f);
        return button;
    }

    /// <summary>A full-window dimmer with a centred rounded card on it; returns the dimmer (the panel to show or hide) and the card.</summary>
    public static (SceneObject Panel, SceneObject Card) Dialog(SceneObject parent, string name, Vector2 size, bool active = false, Vector2 offset = default)
    {
        var panel = UiBuilder.AddPanel(parent, name, Dim);
        var card = UiBuilder.AddPanel(panel, "Card", PanelColour, 28);
        card.GetComponent<RectTransform>()!.Place(UiAnchor.Center, offset, size);
        panel.SetActive(active);
        return (panel, card);
    }
}
