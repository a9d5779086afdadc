using Ludo.Engine;

namespace Ludo.Client;

public static partial class ClientContent
{
    /// <summary>The HTTP and socket services, unless the host (or a test) has put its own in place.</summary>
    static partial void AddNetContent(Game game, ClientSettings settings)
    {
        if (game.Services.Get<IHttpService>() == null) game.Services.Set<IHttpService>(new HttpClientService());
        if (game.Services.Get<ISocketClientFactory>() == null) game.Services.Set<ISocketClientFactory>(new SocketIoClientFactory());
    }
}
