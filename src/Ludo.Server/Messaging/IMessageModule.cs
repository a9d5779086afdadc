namespace Ludo.Server.Messaging;

/// <summary>Handles one request; returns the reply, or null when the request answers by pushes only.</summary>
public delegate Task<Reply?> RequestHandler(RequestContext context);

/// <summary>A group of request handlers (accounts, wallet, tables, …) registered with the router at start.</summary>
public interface IMessageModule
{
    void Map(MessageMap map);
}

/// <summary>The table of request names ("en") and their handlers.</summary>
public sealed class MessageMap
{
    private readonly Dictionary<string, (RequestHandler Handler, bool RequiresUser)> _routes = new(StringComparer.Ordinal);

    /// <summary>Adds a handler. <paramref name="requiresUser"/>: only for a signed-in socket.</summary>
    public MessageMap Add(string en, RequestHandler handler, bool requiresUser = true)
    {
        if (!_routes.TryAdd(en, (handler, requiresUser)))
            throw new InvalidOperationException($"A handler for \"{en}\" is already registered.");
        return this;
    }

    internal bool TryGet(string en, out RequestHandler handler, out bool requiresUser)
    {
        if (_routes.TryGetValue(en, out var route))
        {
            handler = route.Handler;
            requiresUser = route.RequiresUser;
            return true;
        }
        handler = null!;
        requiresUser = false;
        return false;
    }

    public IEnumerable<string> Names => _routes.Keys;
}
