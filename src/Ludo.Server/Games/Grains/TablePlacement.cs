using Orleans.Placement;
using Orleans.Runtime;
using Orleans.Runtime.Placement;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Games.Grains;

/// <summary>Placement of table grains, chosen by the setting "Ludo:TablePlacement".</summary>
[Serializable, GenerateSerializer, Immutable, SuppressReferenceTracking]
public sealed class TablePlacement : PlacementStrategy
{
    public static TablePlacement Instance { get; } = new();
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class TablePlacementAttribute() : PlacementAttribute(TablePlacement.Instance);

/// <summary>
/// "any": a random compatible silo. "remote": a silo other than the asking one whenever the cluster has one,
/// so that tables run apart from the sockets of their players.
/// </summary>
internal sealed class TablePlacementDirector(IOptionsMonitor<GameOptions> options) : IPlacementDirector
{
    public Task<SiloAddress> OnAddActivation(PlacementStrategy strategy, PlacementTarget target, IPlacementContext context)
    {
        var silos = context.GetCompatibleSilos(target);
        if (string.Equals(options.CurrentValue.TablePlacement, "remote", StringComparison.OrdinalIgnoreCase))
        {
            var others = silos.Where(s => !s.Equals(context.LocalSilo)).ToArray();
            if (others.Length > 0)
                silos = others;
        }
        return Task.FromResult(silos[Random.Shared.Next(silos.Length)]);
    }
}
