using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ludo.Server.Tables;

/// <summary>
/// The JSON form of table events and setups, as kept in the table log and in exported game logs: one object per
/// event with its kind in "type" ("roll", "move", …) and its fields in snake case; enums as their names.
/// </summary>
public static class TableEventJson
{
    private static readonly (Type Type, string Name)[] Kinds =
    [
        (typeof(PlayerSeated), "seated"),
        (typeof(PlayerUnseated), "unseated"),
        (typeof(GameCreated), "created"),
        (typeof(FeesCollected), "fees_collected"),
        (typeof(CollectionFailed), "collection_failed"),
        (typeof(GameStarted), "started"),
        (typeof(TurnStarted), "turn"),
        (typeof(DiceRolled), "roll"),
        (typeof(TokenMoved), "move"),
        (typeof(TurnMissed), "miss"),
        (typeof(PlayerLeft), "left"),
        (typeof(GameEnded), "ended"),
        (typeof(RematchOffered), "rematch_offered"),
        (typeof(RematchWithdrawn), "rematch_withdrawn"),
        (typeof(TableClosed), "closed"),
        (typeof(PlayerDisconnected), "disconnected"),
        (typeof(PlayerReconnected), "reconnected"),
        (typeof(TableResumed), "resumed"),
    ];

    private static readonly Dictionary<Type, string> NameOf = Kinds.ToDictionary(k => k.Type, k => k.Name);

    /// <summary>The options every log reader and writer uses.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            if (info.Type != typeof(TableEvent)) return;
            info.PolymorphismOptions = new JsonPolymorphismOptions
            {
                TypeDiscriminatorPropertyName = "type",
                UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
            };
            foreach (var (type, name) in Kinds) info.PolymorphismOptions.DerivedTypes.Add(new JsonDerivedType(type, name));
        });
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
            Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
            RespectRequiredConstructorParameters = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The kind name of an event ("roll", "move", …).</summary>
    public static string Kind(TableEvent e) =>
        NameOf.TryGetValue(e.GetType(), out var name) ? name : throw new ArgumentException($"Unknown table event {e.GetType().Name}.", nameof(e));

    public static string Write(TableEvent e) => JsonSerializer.Serialize(e, Options);

    /// <summary>Reads one event. <exception cref="JsonException">The text is not an event.</exception></summary>
    public static TableEvent Read(string json) =>
        JsonSerializer.Deserialize<TableEvent>(json, Options) ?? throw new JsonException("A log entry is empty.");

    public static string WriteSetup(TableSetup setup) => JsonSerializer.Serialize(setup, Options);

    /// <summary>Reads a table's setup. <exception cref="JsonException">The text is not a setup.</exception></summary>
    public static TableSetup ReadSetup(string json) =>
        JsonSerializer.Deserialize<TableSetup>(json, Options) ?? throw new JsonException("A table setup is empty.");
}
