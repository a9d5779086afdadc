namespace Ludo.Engine;

/// <summary>
/// Object templates by resource path ("PFB/…"): a builder that fills a fresh root object. Creating from
/// a template wakes its components only once the whole object tree exists.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Game _game;
    private readonly Dictionary<string, Action<GameObject, Game>> _templates = new(StringComparer.Ordinal);

    internal TemplateLibrary(Game game) { _game = game; }

    public IReadOnlyCollection<string> Paths => _templates.Keys;

    public void Register(string path, Action<GameObject, Game> build) => _templates[path] = build;

    public bool Has(string path) => _templates.ContainsKey(path);

    /// <summary>Creates an object from the template under <paramref name="parent"/>; null (and a log line naming the path) when unknown.</summary>
    public GameObject? Instantiate(string path, GameObject? parent = null)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            Log.Error($"Unknown template resource path '{path}'.");
            return null;
        }
        GameObject? root = null;
        _game.BuildBatch(() =>
        {
            var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
            root = _game.CreateObject(name, parent);
            build(root, _game);
        });
        return root;
    }
}
