using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Full-screen maintenance countdown on the boot scene; connects when the time is up.</summary>
public sealed class Maintenance : Component
{
    public static Maintenance? Inst { get; set; }

    /// <summary>Seconds left.</summary>
    public float timer;

    /// <summary>Shows the panel and (re)starts the countdown from <paramref name="time"/> seconds.</summary>
    public void Start_MM_MODE(int time) { }

    /// <summary>"h : m : s", each without leading zeros.</summary>
    public static string FormatSeconds(int time) => $"{time / 3600} : {time % 3600 / 60} : {time % 60}";
}
