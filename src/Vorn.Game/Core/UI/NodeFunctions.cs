using Vorn.Engine;

namespace Applet
{
    /// <summary>Finding, emptying and tinting nodes.</summary>
    public static class Node
    {
        /// <summary>The descendant of that name or path (depth first, children in order); never the root itself.</summary>
        public static Transform? Find(Transform root, string name) => root.Owner.Find(name)?.Transform;

        public static Transform? Find(Transform root, string name, string name1) =>
            Find(root, name) is { } first ? Find(first, name1) : null;

        public static T? Find<T>(Transform root, string name) where T : Transform => Find(root, name) as T;

        public static T? Find<T>(Transform root, string name, string name1) where T : Transform => Find(root, name, name1) as T;

        /// <summary>Destroys every child and detaches them now, so the node is empty at once.</summary>
        public static void DeleteChildren(Transform node)
        {
            foreach (var child in node.Owner.Children.ToArray())
            {
                SceneObject.Destroy(child);
                child.SetParent(null);
            }
        }

        /// <summary>White (able) or grey for every graphic on the node and its active descendants; each keeps its opacity.</summary>
        public static void Dyeing(Transform node, bool able)
        {
            var colour = able ? Color.White : new Color(0.5f, 0.5f, 0.5f);
            foreach (var graphic in Graphics(node.Owner))
                graphic.Color = colour with { A = graphic.Color.A };
        }

        private static readonly List<Graphic> s_graphics = new();

        /// <summary>
        /// The graphics on the node and its active descendants, in a list reused by the next call: the tints are set
        /// again on every command, and setting a colour changes no tree.
        /// </summary>
        internal static List<Graphic> Graphics(SceneObject node)
        {
            s_graphics.Clear();
            node.GetComponentsInChildren(s_graphics);
            return s_graphics;
        }
    }

    /// <summary>A multimap whose lists act as pools.</summary>
    public sealed class Hash<K, V> where K : notnull
    {
        public readonly Dictionary<K, List<V>> m_map = new();

        public void Add(K key, V value)
        {
            if (!m_map.TryGetValue(key, out var list))
                m_map[key] = list = new List<V>();
            list.Add(value);
        }

        /// <summary>Takes the key's first value out; false (the output untouched) when the key has none.</summary>
        public bool TryRemoveValue(K key, ref V value)
        {
            if (!m_map.TryGetValue(key, out var list) || list.Count == 0)
                return false;
            value = list[0];
            list.RemoveAt(0);
            return true;
        }
    }

    public sealed class Pair<T, U>
    {
        public T first;
        public U second;

        public Pair(T first, U second)
        {
            this.first = first;
            this.second = second;
        }

        public void Set(T first, U second)
        {
            this.first = first;
            this.second = second;
        }
    }
}

/// <summary>Finding objects and components by name below a parent, and shuffling.</summary>
public static class CommonFunc
{
    /// <summary>
    /// A path (with "/") resolves only below the parent; a plain name matches the parent itself or
    /// the first descendant of that name, depth first.
    /// </summary>
    public static SceneObject? FindSceneObjectInChildrenByName(string name, SceneObject? parent)
    {
        if (parent == null)
            return null;
        if (name.Contains('/'))
            return parent.Find(name);
        return parent.Name == name ? parent : parent.Find(name);
    }

    public static T? GetComponentInChildrenByName<T>(string name, SceneObject? parent) where T : class =>
        FindSceneObjectInChildrenByName(name, parent)?.GetComponent<T>();

    /// <summary>A new list of the same items in a random order; the list given is not changed.</summary>
    public static List<T> RandomSort<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        foreach (var item in list)
            result.Insert(UniformRandom.Presentation.Range(0, result.Count + 1), item);
        return result;
    }
}

/// <summary>Null-safe shows, hides and lookups on scene objects.</summary>
public static class HalvexExtend
{
    public static void ShowEX(this SceneObject? obj)
    {
        if (obj != null && !obj.ActiveSelf)
            obj.SetActive(true);
    }

    public static void HideEX(this SceneObject? obj)
    {
        if (obj != null && obj.ActiveSelf)
            obj.SetActive(false);
    }

    public static void SetActiveEx(this SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active)
            obj.SetActive(active);
    }

    public static SceneObject? FindSceneObjectInChildrenByName(this SceneObject? obj, string name) =>
        CommonFunc.FindSceneObjectInChildrenByName(name, obj);

    public static T? GetComponentInChildrenByName<T>(this SceneObject? obj, string name) where T : class =>
        CommonFunc.GetComponentInChildrenByName<T>(name, obj);

    public static void AddBtnListener(this Vorn.Engine.Button? button, Action callback) => button?.OnClick.AddListener(callback);
}
