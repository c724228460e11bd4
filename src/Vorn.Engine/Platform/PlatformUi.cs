/*
 * Builds simple UI objects in code, each helper resting on a smaller one. Rect makes a placed
 * object under a parent, Image and Label each add a component to such an object, and Blocker and
 * Button start from Image. Overlay gives a root to pass as the first parent. No built object is
 * remembered here, so the caller keeps what it needs to change or remove.
 */
using System.Numerics;

namespace Vorn.Engine;

/// <summary>Small builders for the platform stand-ins' own screens (confirmations, the web view).</summary>
internal static class PlatformUi
{
    /// <summary>
    /// Alpha 0.6 darkens what lies behind but leaves it visible.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Panel = new(0.16f, 0.17f, 0.2f, 0.97f);
    public static readonly Color ButtonColor = new(0.3f, 0.45f, 0.7f, 1f);

    /// <summary>A live root canvas above the game's own, kept across scene loads.</summary>
    public static SceneObject Overlay(string name, int sortingOrder)
    {
        var root = Canvas.CreateRoot(name, sortingOrder);
        // A scene change won't clear this root, so its creator has to remove it.
        root.MarkPersistent();
        return root;
    }

    public static SceneObject Rect(SceneObject parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var o = SceneObject.CreateUI(name);
        var rt = o.RectTransform!;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        o.SetParent(parent);
        return o;
    }

    public static UIImage Image(SceneObject parent, string name, float w, float h, Color color, float x = 0, float y = 0)
    {
        var image = Rect(parent, name, w, h, x, y).AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    /// <summary>A full-size image that shades what lies behind and takes its taps.</summary>
    public static UIImage Blocker(SceneObject parent)
    {
        var image = Image(parent, "Shade", 0, 0, Shade);
        // The image is created with size 0 by 0 and gets its real extent from this stretch.
        image.Owner.RectTransform!.Stretch();
        return image;
    }

    public static Label Label(SceneObject parent, string name, string text, float w, float h, int size,
        float x = 0, float y = 0, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(parent, name, w, h, x, y).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        // Markup in the text is shown as typed, not interpreted.
        label.RichText = false;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string text, float w, float h, float x, float y, Action onClick)
    {
        var image = Image(parent, name, w, h, ButtonColor, x, y);
        var button = image.Owner.AddComponent<Button>();
        // The caption is a child 20 units narrower than the button: a width of 200 gives 180.
        Label(image.Owner, "Text", text, w - 20, h, 32);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
