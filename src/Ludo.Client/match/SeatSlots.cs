namespace Ludo.Client;

/// <summary>How the waiting and collection screens put the table's seats on their four slots.</summary>
internal static class SeatSlots
{
    /// <summary>2-seat placement: slot 1 shows the own seat (0 or 1), slot 2 the other, slots 3 and 4 none.</summary>
    public static void TwoSeats<T>(IReadOnlyList<T> slots, int id) where T : MM_Players
    {
        for (int i = 0; i < slots.Count; i++)
            slots[i].MM_SeatIndex = i == 0 ? (id == 0 ? 0 : 1) : i == 1 ? (id == 0 ? 1 : 0) : -1;
    }

    /// <summary>Rotation: slot i shows seat (own + i) modulo 4.</summary>
    public static void Rotate<T>(IReadOnlyList<T> slots, int id) where T : MM_Players
    {
        for (int i = 0; i < slots.Count; i++) slots[i].MM_SeatIndex = ((id + i) % 4 + 4) % 4;
    }

    /// <summary>The last slot showing the seat, or null when none does.</summary>
    public static T? Find<T>(IReadOnlyList<T> slots, int seat) where T : MM_Players
    {
        T? found = null;
        foreach (var s in slots) if (s.MM_SeatIndex == seat) found = s;
        return found;
    }
}
