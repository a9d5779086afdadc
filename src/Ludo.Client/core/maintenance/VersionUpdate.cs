using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The update panel on the boot scene: tells the player to install the newer version.</summary>
public sealed class VersionUpdate : Component
{
    public static VersionUpdate? Inst { get; set; }

    /// <summary>true: optional update (with a later button); false: mandatory update.</summary>
    public void Show(bool val) { }
}
