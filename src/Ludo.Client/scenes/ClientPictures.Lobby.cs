/*
 * Feeds the lobby's picture paths into All, which drops repeats.
 */
namespace Ludo.Client;

public static partial class ClientPictures
{
    static partial void AddLobbyPictures(List<string> paths) => paths.AddRange(LobbyPictures.All);
}
