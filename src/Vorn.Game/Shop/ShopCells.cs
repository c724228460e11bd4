using Applet;
using Vorn.Engine;

/// <summary>What the shop's goods tabs share: cells copied from the hidden template under the list's content.</summary>
internal static class ShopCells
{
    /// <summary>The cells a tab built last, in order (the template not among them).</summary>
    public static IEnumerable<T> Of<T>(Transform content, T template) where T : Component =>
        content.Owner.Children.Where(c => c.IsAlive && c != template.Owner).Select(c => c.GetComponent<T>()).OfType<T>();

    /// <summary>Destroys the cells a tab built last, keeping the template.</summary>
    public static void Clear(Transform content, Component template)
    {
        foreach (var child in content.Owner.Children.ToList())
        {
            if (child != template.Owner)
                SceneObject.Destroy(child);
        }
    }

    /// <summary>A new cell, shown, at the end of the list.</summary>
    public static T Copy<T>(Transform content, T template) where T : Component
    {
        var copy = SceneObject.Instantiate(template.Owner, content.Owner);
        copy.SetActive(true);
        return copy.GetComponent<T>()!;
    }
}
