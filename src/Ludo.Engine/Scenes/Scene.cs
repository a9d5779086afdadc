namespace Ludo.Engine;

/// <summary>A loaded scene: its name, build number and root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public string Name { get; }
    public int BuildIndex { get; }
    internal readonly List<GameObject> Roots = new();
    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>Object by name among the roots, or a path "Root/Child"; then any descendant with that name.</summary>
    public GameObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', 2);
        foreach (var r in Roots)
        {
            if (!r.IsAlive || r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var f = r.Find(parts[1]);
            if (f != null) return f;
        }
        if (parts.Length == 1)
            foreach (var r in Roots)
            {
                if (!r.IsAlive) continue;
                var d = r.FindDeep(nameOrPath);
                if (d != null) return d;
            }
        return null;
    }
}

/// <summary>How a scene is put together: the builder creates its objects and components.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene, Game> Build);
