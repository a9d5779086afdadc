using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>One reply handler: it gets "data" (an empty object when the message has none there) and the whole message.</summary>
public delegate void ReplyRoute(Ludo_EventRecever receiver, JsonObject data, JsonObject message);

/// <summary>
/// The dispatcher's table of message names ("en") and their handlers, filled by the client modules. A name
/// can be known but not handled yet (logged and dropped) until a module adds its handler.
/// </summary>
public sealed class ReplyRoutes
{
    private readonly Dictionary<string, ReplyRoute> _routes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _forTable = new(StringComparer.Ordinal);

    /// <summary>Adds the handler of <paramref name="en"/>; it replaces a pending entry, never another handler.</summary>
    public ReplyRoutes Add(string en, ReplyRoute route)
    {
        if (_routes.ContainsKey(en) && !_pending.Remove(en))
            throw new InvalidOperationException($"A handler for \"{en}\" is already registered.");
        _routes[en] = route;
        return this;
    }

    /// <summary>Names whose feature is not in this build yet: each is logged as not handled and dropped.</summary>
    public ReplyRoutes Pending(params string[] names)
    {
        foreach (var en in names)
        {
            if (_routes.ContainsKey(en)) continue; // a module already handles it
            _pending.Add(en);
            _routes[en] = (_, _, _) => NotYetHandled(en);
        }
        return this;
    }

    /// <summary>A name received and dropped on purpose.</summary>
    public ReplyRoutes Ignore(string en) => Add(en, static (_, _, _) => { });

    /// <summary>Names whose handlers need the table scene's objects: held while a load of that scene is pending.</summary>
    public ReplyRoutes ForTable(params string[] names)
    {
        foreach (var en in names) _forTable.Add(en);
        return this;
    }

    public bool IsForTable(string en) => _forTable.Contains(en);

    public bool TryGet(string en, out ReplyRoute route) => _routes.TryGetValue(en, out route!);

    public bool IsPending(string en) => _pending.Contains(en);

    /// <summary>Every name the dispatcher knows.</summary>
    public IReadOnlyCollection<string> Names => _routes.Keys;

    public static void NotYetHandled(string en) => Log.Info($"Reply \"{en}\" is not handled yet in this build; dropped.");
}
