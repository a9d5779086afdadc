namespace Ludo.Server.SocketIo;

/// <summary>Counts what is in use per key (an address, a user) and refuses more than a limit per key.</summary>
public sealed class KeyedSlots
{
    private readonly Dictionary<string, int> _inUse = new(StringComparer.Ordinal);

    /// <summary>Takes one slot of <paramref name="key"/> unless <paramref name="limit"/> are taken already.</summary>
    public bool TryTake(string key, int limit)
    {
        lock (_inUse)
        {
            _inUse.TryGetValue(key, out int taken);
            if (taken >= limit)
                return false;
            _inUse[key] = taken + 1;
            return true;
        }
    }

    public void Release(string key)
    {
        lock (_inUse)
        {
            if (_inUse.TryGetValue(key, out int taken) && taken > 1)
                _inUse[key] = taken - 1;
            else
                _inUse.Remove(key);
        }
    }
}
