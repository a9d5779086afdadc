using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Every lookup a controller makes of its screen's buttons, inputs, labels and objects by name. The name is
/// looked for under the controller's own object first, then anywhere in the game (kept objects and the
/// active scene). A name that is not there, or an object without the part asked for, is logged once with
/// the scene and counted in the game's <see cref="MissingLookups"/>, which the scene contract test reads.
/// </summary>
public static class UiBind
{
    /// <summary>Wires the button <paramref name="name"/> to <paramref name="onClick"/>; returns the button.</summary>
    public static Button? BindButton(this Component owner, string name, Action onClick)
    {
        var button = owner.Lookup<Button>(name);
        button?.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The component <typeparamref name="T"/> of the object <paramref name="name"/> (a label, input, image, …).</summary>
    public static T? Lookup<T>(this Component owner, string name) where T : class
    {
        var obj = Find(owner, name);
        if (obj == null) { Missing(owner, name, "object"); return null; }
        var part = obj.GetComponent<T>();
        if (part == null) Missing(owner, name, typeof(T).Name);
        return part;
    }

    /// <summary>The object <paramref name="name"/>.</summary>
    public static GameObject? LookupObject(this Component owner, string name)
    {
        var obj = Find(owner, name);
        if (obj == null) Missing(owner, name, "object");
        return obj;
    }

    private static GameObject? Find(Component owner, string name) =>
        (owner.IsAlive ? owner.GameObject.FindDeep(name) : null) ?? owner.Game.Find(name);

    private static void Missing(Component owner, string name, string what)
    {
        var game = owner.Game;
        MissingLookups.Of(game).Add($"{owner.GetType().Name}: {what} '{name}' in scene '{game.Scenes.ActiveSceneName}'");
        Log.Error($"Missing {(what == "object" ? "object" : what + " on")} '{name}' for {owner.GetType().Name} in scene '{game.Scenes.ActiveSceneName}'.");
    }
}

/// <summary>The names controllers looked up and did not find, counted per game.</summary>
public sealed class MissingLookups
{
    private readonly List<string> _names = new();

    public static MissingLookups Of(Game game)
    {
        var found = game.Services.Get<MissingLookups>();
        if (found == null) game.Services.Set(found = new MissingLookups());
        return found;
    }

    public int Count => _names.Count;

    /// <summary>Each miss: controller, what was asked for, the name and the scene.</summary>
    public IReadOnlyList<string> Names => _names;

    internal void Add(string what) => _names.Add(what);
}
