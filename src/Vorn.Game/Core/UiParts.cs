using System.Numerics;
using Vorn.Engine;

namespace Applet;

/// <summary>Small builders for the object trees of the built-in templates.</summary>
public static class UiParts
{
    public static readonly Color Ink = Color.FromHex("#F4F1EA");
    public static readonly Color FramePanel = Color.FromHex("#2A2438");
    public static readonly Color Accent = Color.FromHex("#D9A441");

    /// <summary>A UI object of a size at a position from its parent's centre.</summary>
    public static SceneObject Rect(SceneObject? parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var obj = SceneObject.CreateUI(name);
        obj.RectTransform!.SizeDelta = new Vector2(width, height);
        obj.RectTransform.AnchoredPosition = new Vector2(x, y);
        if (parent != null)
            obj.SetParent(parent);
        return obj;
    }

    /// <summary>A UI object as wide as its parent, hung from its top edge (scroll contents, list rows).</summary>
    public static SceneObject TopStrip(SceneObject? parent, string name, float height)
    {
        var obj = SceneObject.CreateUI(name);
        var rt = obj.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        if (parent != null)
            obj.SetParent(parent);
        return obj;
    }

    /// <summary>A UI object that fills its parent.</summary>
    public static SceneObject Stretched(SceneObject? parent, string name)
    {
        var obj = SceneObject.CreateUI(name);
        obj.RectTransform!.Stretch();
        if (parent != null)
            obj.SetParent(parent);
        return obj;
    }

    public static UIImage Image(SceneObject obj, Color color, bool raycast = true)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, float width, float height, float x, float y, int size,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(parent, name, width, height, x, y).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Ink;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button whose click calls a method of a component of the same template (kept by copies).</summary>
    public static Vorn.Engine.Button Button(SceneObject parent, string name, string lexisKey, float x, float y, Component target, string method,
        float width = 360, float height = 100)
    {
        var button = TextButton(parent, name, LanguageSystem.Localize(lexisKey), x, y, target, method, width, height);
        button.Owner.Find("Text")!.AddComponent<Lexis>().m_key = lexisKey;
        return button;
    }

    /// <summary>The same with a fixed text.</summary>
    public static Vorn.Engine.Button TextButton(SceneObject parent, string name, string text, float x, float y, Component target, string method,
        float width = 360, float height = 100)
    {
        var obj = Rect(parent, name, width, height, x, y);
        Image(obj, Accent);
        var button = obj.AddComponent<Vorn.Engine.Button>();
        button.OnClick.AddBinding(new Binding(target, method));
        var label = Text(obj, "Text", text, width - 20, height - 10, 0, 0, 40);
        label.Color = Color.FromHex("#1E1A26");
        return button;
    }
}
