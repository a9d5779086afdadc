using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// What one subsystem (core, net, account, lobby, match, table, …) adds to the client. Each subsystem has
/// one module class in its own folder, listed once in <see cref="ClientApp.Modules"/>; every member has an
/// empty default, so a module implements only what it has.
/// </summary>
public interface IClientModule
{
    /// <summary>Picture resource paths this subsystem loads (the host provides each one at start-up).</summary>
    void AddPictures(ICollection<string> paths) { }

    /// <summary>Once, when the client is installed: services (unless the host set its own), templates ("PFB/…").</summary>
    void Install(Game game, ClientSettings settings) { }

    /// <summary>Objects kept for the whole run, under the boot scene's kept root "GameManager".</summary>
    void AddKeptObjects(GameObject kept) { }

    /// <summary>
    /// This subsystem's objects in scene <paramref name="scene"/> (a <see cref="SceneNames"/> name), built
    /// under the scene's root after the scene's own frame; called for every scene, so check the name.
    /// </summary>
    void AddSceneObjects(string scene, GameObject root) { }

    /// <summary>Reply and push handlers by message name ("en").</summary>
    void AddRoutes(ReplyRoutes routes) { }
}
