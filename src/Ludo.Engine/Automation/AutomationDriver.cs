using System.Numerics;

namespace Ludo.Engine;

/// <summary>An automation step that cannot be done; the message says what and why.</summary>
public sealed class AutomationException(string message) : Exception(message);

/// <summary>
/// Drives a running game as a player would, for tests and scripts. Objects are named by their name or by
/// a path "Parent/Child" (the end of the object's path), and mean the first such object, in drawing order,
/// that is active and shown. Clicks go through the pointer at the object's centre, so an object covered
/// by a popup or clipped out of a scroll view cannot be clicked.
/// </summary>
public sealed class AutomationDriver
{
    public AutomationDriver(Game game) { Game = game; }

    public Game Game { get; }

    /// <summary>The first active, shown object with that name or path; null when there is none.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrWhiteSpace(nameOrPath)) return null;
        var path = nameOrPath.Trim().Trim('/');
        int slash = path.LastIndexOf('/');
        var name = slash < 0 ? path : path[(slash + 1)..];
        var roots = new List<GameObject>();
        Game.CollectRoots(roots);
        foreach (var root in roots)
        {
            var f = Search(root, path, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? Search(GameObject o, string path, string name)
    {
        // Hidden or inactive subtrees hold nothing shown.
        if (!o.ActiveSelf || !o.IsAlive || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return null;
        if (o.Name == name && PathMatches(o, path) && o.IsShown) return o;
        foreach (var c in o.ChildList)
        {
            var f = Search(c, path, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Whether the object's path ends with <paramref name="path"/>, segment by segment.</summary>
    private static bool PathMatches(GameObject o, string path)
    {
        var cur = o;
        int end = path.Length;
        while (true)
        {
            int start = path.LastIndexOf('/', end - 1) + 1;
            if (cur == null || !path.AsSpan(start, end - start).SequenceEqual(cur.Name)) return false;
            if (start == 0) return true;
            end = start - 1;
            cur = cur.Parent;
        }
    }

    public bool IsShown(string nameOrPath) => Find(nameOrPath) != null;

    /// <summary>The object, or an <see cref="AutomationException"/> saying that no such object is shown.</summary>
    public GameObject Require(string nameOrPath) =>
        Find(nameOrPath) ?? throw new AutomationException($"no shown object '{nameOrPath}' in scene '{Game.Scenes.ActiveSceneName}'");

    /// <summary>Presses and releases the pointer on the object's centre; fails when it cannot be clicked there.</summary>
    public void Click(string nameOrPath) => Click(Require(nameOrPath), nameOrPath);

    private void Click(GameObject o, string nameOrPath)
    {
        var target = ClickTarget(o) ?? throw new AutomationException($"'{nameOrPath}' has no button, toggle or text input to click");
        if (!IsInteractable(target)) throw new AutomationException($"'{nameOrPath}' is not interactable");
        var p = Centre(o);
        if (!Canvas.Rect.Contains(p)) throw new AutomationException($"'{nameOrPath}' is off screen (its centre is at {p.X:0}, {p.Y:0})");
        var hit = Game.Input.HitTest(p);
        if (hit == null || ClickTarget(hit) != target)
        {
            throw new AutomationException(hit == null
                ? $"'{nameOrPath}' cannot be reached by the pointer (clipped, or nothing there catches it)"
                : $"'{nameOrPath}' is covered by '{hit.Path}'");
        }
        Game.Input.PointerDown(p);
        Game.Input.PointerUp(p);
    }

    /// <summary>Clicks a text input and replaces its text by typing <paramref name="text"/> one character at a time.</summary>
    public void Type(string nameOrPath, string text)
    {
        var o = Require(nameOrPath);
        var field = o.GetComponent<InputField>() ?? o.GetComponentInChildren<InputField>()
                    ?? throw new AutomationException($"'{nameOrPath}' is not a text input");
        if (field.GameObject != o && !field.GameObject.IsShown) throw new AutomationException($"the text input of '{nameOrPath}' is not shown");
        if (!field.Interactable || !field.IsActiveAndEnabled) throw new AutomationException($"'{nameOrPath}' is not interactable");
        Click(field.GameObject, nameOrPath);
        if (!field.IsFocused) throw new AutomationException($"'{nameOrPath}' did not take the keyboard focus");
        field.Text = "";
        foreach (var rune in text.EnumerateRunes()) Game.Input.TypeText(rune.ToString());
    }

    /// <summary>The text of the object's label (or of its text input, or of the first label inside it).</summary>
    public string ReadText(string nameOrPath)
    {
        var o = Require(nameOrPath);
        if (o.GetComponent<Text>() is { } t) return t.Value;
        if (o.GetComponent<InputField>() is { } f) return f.Text;
        foreach (var label in o.GetComponentsInChildren<Text>())
            if (label.GameObject.IsShown) return label.Value;
        throw new AutomationException($"'{nameOrPath}' shows no text");
    }

    /// <summary>Steps the game until the object is shown (true) or <paramref name="seconds"/> of clock time pass (false).</summary>
    public bool WaitShown(string nameOrPath, double seconds = 10) => Game.RunUntil(() => IsShown(nameOrPath), seconds);

    /// <summary>Steps the game until the scene is active (true) or <paramref name="seconds"/> of clock time pass (false).</summary>
    public bool WaitScene(string sceneName, double seconds = 10) => Game.RunUntil(() => IsSceneActive(sceneName), seconds);

    public bool IsSceneActive(string sceneName) =>
        !Game.Scenes.IsLoadPending && string.Equals(Game.Scenes.ActiveSceneName, sceneName, StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks the host to save the next frame as a PNG.</summary>
    public void Screenshot(string path)
    {
        var shots = Game.Services.Get<IScreenshotService>() ?? throw new AutomationException("screenshot needs a window");
        shots.Capture(path);
    }

    private static Component? ClickTarget(GameObject o)
    {
        return (Component?)UiInput.Handler<Button>(o) ?? (Component?)UiInput.Handler<Toggle>(o) ?? UiInput.Handler<InputField>(o);
    }

    private static bool IsInteractable(Component c) => c switch
    {
        Button b => b.Interactable && b.IsActiveAndEnabled,
        Toggle t => t.Interactable && t.IsActiveAndEnabled,
        InputField f => f.Interactable && f.IsActiveAndEnabled,
        _ => false,
    };

    /// <summary>Centre of the object's rectangle in canvas units.</summary>
    public static Vector2 Centre(GameObject o) => Vector2.Transform(o.LocalRect.Center, o.LocalToWorld());
}
