using Vorn.Engine;

/// <summary>Creation of the persistent system objects.</summary>
public static class PersistentObjects
{
    /// <summary>The live instance held in <paramref name="field"/>, creating it (see <see cref="Create{T}"/>) when there is none.</summary>
    public static T Get<T>(ref T? field, string? templatePath, string name) where T : Component, new()
    {
        if (field == null || field.IsDestroyed)
            field = Create<T>(templatePath, name);
        return field;
    }

    /// <summary>
    /// A persistent root object carrying a T: a copy of the template of that path when one is
    /// registered, else a plain object of the given name.
    /// </summary>
    public static T Create<T>(string? templatePath, string name) where T : Component, new()
    {
        SceneObject obj;
        if (templatePath != null && Templates.TryGet(templatePath, out var template))
            obj = SceneObject.Instantiate(template);
        else
            obj = new SceneObject(name);
        var component = obj.GetOrAddComponent<T>();
        obj.MarkPersistent();
        return component;
    }
}
