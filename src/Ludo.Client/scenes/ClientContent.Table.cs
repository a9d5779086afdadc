/*
 * Registers the table templates when Install runs, after the lobby hook.
 */
using Ludo.Engine;

namespace Ludo.Client;

public static partial class ClientContent
{
    static partial void AddTableContent(Game game, ClientSettings settings) => TableTemplates.Register(game);
}
