using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Matchmaking and the entry collection: the lobby's waiting screen "Match_Making", the coin templates and
/// the table replies answered in the lobby ("LUDO_TABLE_INFO", "LUDO_JOIN_TABLE").
/// </summary>
public sealed class MatchModule : IClientModule
{
    public void AddPictures(ICollection<string> paths)
    {
        foreach (var p in TablePictures.Collection()) paths.Add(p);
    }

    public void Install(Game game, ClientSettings settings) => TableTemplates.RegisterCoins(game);

    public void AddSceneObjects(string scene, GameObject root)
    {
        if (scene == SceneNames.Dashboard) MatchMakingScreen.Build(root);
    }

    public void AddRoutes(ReplyRoutes routes) => routes
        .Add("LUDO_TABLE_INFO", static (x, d, _) => x.GTI_DATA_SET(d))
        .Add("LUDO_JOIN_TABLE", static (x, d, _) => x.JT_DATA_SET(d));
}
