using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests: a root canvas on a headless host and sized rectangles under it.</summary>
internal static class Ui
{
    /// <summary>A live root canvas with a ray caster; its scaler matches the width unless told otherwise.</summary>
    public static SceneObject Canvas(string name = "Canvas", int order = 0, float match = 0f)
    {
        var c = Vorn.Engine.Canvas.CreateRoot(name, order, matchWidthOrHeight: match);
        SceneManager.ActiveScene.AddRoot(c);
        return c;
    }

    /// <summary>A rectangle with centred anchors and pivot, at a position from the parent's centre.</summary>
    public static SceneObject Rect(SceneObject parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var o = SceneObject.CreateUI(name);
        var rt = o.RectTransform!;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        o.SetParent(parent);
        return o;
    }

    public static UIImage Image(SceneObject parent, string name, float w, float h, float x = 0, float y = 0, Color? color = null)
    {
        var img = Rect(parent, name, w, h, x, y).AddComponent<UIImage>();
        if (color is { } c) img.Color = c;
        return img;
    }

    public static Button Button(SceneObject parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var img = Image(parent, name, w, h, x, y);
        return img.Owner.AddComponent<Button>();
    }

    public static Label Label(SceneObject parent, string name, string text, float w = 400, float h = 60, int size = 30)
    {
        var l = Rect(parent, name, w, h).AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        return l;
    }

    /// <summary>A vertical scroll view: viewport (masked) of the given size, top-anchored content of the given height.</summary>
    public static ScrollRect VerticalScroll(SceneObject parent, float viewW, float viewH, float contentH, MovementType movement)
    {
        var view = Image(parent, "Scroll", viewW, viewH).Owner;
        view.AddComponent<Mask>();
        var sr = view.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("Content");
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, contentH);
        content.SetParent(view);
        sr.Content = crt;
        sr.Horizontal = false;
        sr.MovementType = movement;
        return sr;
    }

    public static Rect WorldRect(SceneObject o) => o.RectTransform!.WorldRect;
}
