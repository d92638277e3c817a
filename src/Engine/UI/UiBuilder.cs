using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>
/// Short ways for scene set-ups to build interface trees. Each call creates one object under
/// its parent (a canvas's object, a panel, any interface object) and returns the widget;
/// place it with <c>widget.Rect.Place(...)</c> or <c>.Stretch(...)</c>.
/// </summary>
public static class UiBuilder
{
    /// <summary>A root object with a canvas, in <paramref name="scene"/>.</summary>
    public static Canvas AddCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent(new Canvas { SortOrder = sortOrder });
        scene.Add(canvas.SceneObject);
        return canvas;
    }

    /// <summary>An object that fills its parent, for grouping; with a colour it also gets a background image that stops clicks.</summary>
    public static SceneObject AddPanel(SceneObject parent, string name, Color? background = null, float cornerRadius = 0)
    {
        var obj = Child(parent, name);
        obj.AddComponent<RectTransform>().Stretch();
        if (background is Color color)
            obj.AddComponent(new Image { Color = color, CornerRadius = cornerRadius });
        return obj;
    }

    public static Image AddImage(SceneObject parent, string name, Color color, float cornerRadius = 0, ITexture? texture = null)
    {
        var image = Child(parent, name).AddComponent(new Image { Color = color, CornerRadius = cornerRadius, Texture = texture });
        image.Rect.Stretch();
        return image;
    }

    public static Text AddText(
        SceneObject parent,
        string name,
        string text,
        float fontSize = 36,
        Color? color = null,
        TextAlign alignment = TextAlign.Center,
        TextVerticalAlign verticalAlignment = TextVerticalAlign.Middle)
    {
        var widget = Child(parent, name).AddComponent(new Text
        {
            Value = text,
            FontSize = fontSize,
            Alignment = alignment,
            VerticalAlignment = verticalAlignment,
        });
        if (color is Color c)
            widget.Color = c;
        widget.Rect.Stretch();
        return widget;
    }

    /// <summary>A button with a centred label on a child object named "Label" (skipped for an empty label).</summary>
    public static Button AddButton(
        SceneObject parent,
        string name,
        string label,
        Action? onClick = null,
        float fontSize = 40,
        Color? labelColor = null,
        float cornerRadius = 16)
    {
        var button = Child(parent, name).AddComponent(new Button { OnClick = onClick, CornerRadius = cornerRadius });
        button.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(320, 110));
        if (label.Length > 0)
            AddText(button.SceneObject, "Label", label, fontSize, labelColor ?? new Color(0.1f, 0.1f, 0.1f));
        return button;
    }

    /// <summary>The label text of a button made by <see cref="AddButton"/>, or null.</summary>
    public static Text? LabelOf(Button button) => button.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }
}
