namespace Ludo.Server.Messaging;

/// <summary>
/// Lets the same failure be logged once per interval: the first occurrence is written, later ones
/// are counted and reported with the next write after the interval.
/// </summary>
public sealed class LogThrottle(TimeProvider time, TimeSpan interval)
{
    private const int MaxKeys = 1000;
    private readonly Dictionary<string, (long NextAt, int Suppressed)> _seen = new(StringComparer.Ordinal);

    /// <summary>
    /// True when this occurrence of <paramref name="key"/> should be written; then
    /// <paramref name="suppressed"/> is how many were held back since the last write.
    /// </summary>
    public bool ShouldLog(string key, out int suppressed)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        lock (_seen)
        {
            if (_seen.TryGetValue(key, out var entry) && now < entry.NextAt)
            {
                _seen[key] = (entry.NextAt, entry.Suppressed + 1);
                suppressed = 0;
                return false;
            }
            if (_seen.Count >= MaxKeys && entry == default)
            {
                // Many different failures at once: forget those whose interval is over.
                foreach (var old in _seen.Where(e => e.Value.NextAt <= now).Select(e => e.Key).ToArray())
                    _seen.Remove(old);
                if (_seen.Count >= MaxKeys)
                {
                    suppressed = 0;
                    return false;
                }
            }
            suppressed = entry.Suppressed;
            _seen[key] = (now + (long)interval.TotalMilliseconds, 0);
            return true;
        }
    }
}
