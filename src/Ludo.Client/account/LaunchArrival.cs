using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// On the lobby's first frame: the launch that brought the player here showed the loading indicator
/// before loading the lobby; arriving ends it, so the lobby is usable at once.
/// </summary>
public sealed class LaunchArrival : Component
{
    protected override void Start() => PreeLoader.Inst?.Stop_Loader();
}
