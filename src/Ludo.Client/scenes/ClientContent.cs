using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Templates (row prefabs) and other content a subsystem registers at start-up. Each subsystem implements its
/// hook in its own part of this class (ClientContent.Net.cs, ClientContent.Account.cs, …).
/// </summary>
public static partial class ClientContent
{
    static partial void AddNetContent(Game game, ClientSettings settings);
    static partial void AddAccountContent(Game game, ClientSettings settings);
    static partial void AddLobbyContent(Game game, ClientSettings settings);
    static partial void AddTableContent(Game game, ClientSettings settings);

    internal static void Install(Game game, ClientSettings settings)
    {
        AddNetContent(game, settings);
        AddAccountContent(game, settings);
        AddLobbyContent(game, settings);
        AddTableContent(game, settings);
    }
}
