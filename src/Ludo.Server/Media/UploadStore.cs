using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Ludo.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Media;

/// <summary>
/// Document pictures in the data folder ("uploads/"), under names the server chooses. A picture is
/// streamed to a ".part" file, then renamed and recorded; at start-up every partial file and every
/// file without a record (left by a crash between the two) is removed.
/// </summary>
public sealed partial class UploadStore
{
    public const string Folder = "uploads";
    private const string PartialSuffix = ".part";

    private readonly LudoDatabase _db;
    private readonly UploadRepository _uploads;
    private readonly TimeProvider _time;

    public UploadStore(string dataDir, LudoDatabase db, UploadRepository uploads, TimeProvider time)
    {
        Root = Path.Combine(dataDir, Folder);
        _db = db;
        _uploads = uploads;
        _time = time;
    }

    public string Root { get; }

    /// <summary>Uploads being received, per user (or per address before the caller is known).</summary>
    public SocketIo.KeyedSlots InFlight { get; } = new();

    [GeneratedRegex("^[0-9a-f]{32}\\.(png|jpg)$")]
    private static partial Regex StoredName();

    public static bool IsStoredName(string name) => StoredName().IsMatch(name);

    /// <summary>
    /// Copies <paramref name="body"/> to a partial file. Throws <see cref="UploadTooLargeException"/>
    /// (and keeps nothing) when it holds more than <paramref name="maxBytes"/>.
    /// </summary>
    public async Task<PendingUpload> ReceiveAsync(Stream body, long maxBytes, CancellationToken ct)
    {
        Directory.CreateDirectory(Root);
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var pending = new PendingUpload(id, Path.Combine(Root, id + PartialSuffix));
        try
        {
            await using var file = new FileStream(pending.PartialPath, FileMode.CreateNew, FileAccess.Write, FileShare.None,
                bufferSize: 16 * 1024, useAsync: true);
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(buffer, ct)) > 0)
            {
                if (pending.Size + n > maxBytes)
                    throw new UploadTooLargeException();
                pending.Observe(buffer.AsSpan(0, n));
                await file.WriteAsync(buffer.AsMemory(0, n), ct);
            }
            await file.FlushAsync(ct);
            return pending;
        }
        catch
        {
            pending.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Renames the received picture to its final name and records it, unless the owner's uploads of the
    /// day would then pass <paramref name="dayCount"/> pictures or <paramref name="dayBytes"/> bytes
    /// (checked in the same transaction). Returns the stored name, or null when over the quota.
    /// </summary>
    public async Task<string?> CommitAsync(PendingUpload pending, string userId, string endpoint, string docType,
        ImageSniffer.Kind kind, int dayCount, long dayBytes, CancellationToken ct)
    {
        string fileName = pending.Id + kind.Extension;
        string finalPath = Path.Combine(Root, fileName);
        var now = _time.GetUtcNow();
        long dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeMilliseconds();
        File.Move(pending.PartialPath, finalPath);
        try
        {
            bool recorded = await _db.WriteAsync((c, tx) =>
            {
                var (count, bytes) = _uploads.UsageSince(c, tx, userId, dayStart);
                if (count + 1 > dayCount || bytes + pending.Size > dayBytes)
                    return false;
                _uploads.Insert(c, tx, new UploadRecord(pending.Id, userId, endpoint, docType, kind.ContentType, pending.Size,
                    fileName, now.ToUnixTimeMilliseconds()));
                return true;
            }, ct);
            if (!recorded)
                TryDelete(finalPath);
            return recorded ? fileName : null;
        }
        catch
        {
            TryDelete(finalPath);
            throw;
        }
    }

    /// <summary>Pictures and bytes the user stored since the start of today (UTC, server clock).</summary>
    public (long Count, long Bytes) UsageToday(string userId)
    {
        var now = _time.GetUtcNow();
        long dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeMilliseconds();
        return _db.Read(c => _uploads.UsageSince(c, null, userId, dayStart));
    }

    /// <summary>The record and file path of a stored picture, or null.</summary>
    public (UploadRecord Record, string Path)? Find(string fileName)
    {
        if (!IsStoredName(fileName))
            return null;
        var record = _db.Read(c => _uploads.FindByFileName(c, fileName));
        if (record is null)
            return null;
        string path = Path.Combine(Root, record.FileName);
        return File.Exists(path) ? (record, path) : null;
    }

    /// <summary>Removes partial files and files without a record. Run at start-up, before uploads are accepted.</summary>
    public (int Partial, int Orphaned) RemoveLeftovers(ILogger log)
    {
        if (!Directory.Exists(Root))
            return (0, 0);
        int partial = 0, orphaned = 0;
        foreach (string path in Directory.EnumerateFiles(Root))
        {
            string name = Path.GetFileName(path);
            bool isPartial = name.EndsWith(PartialSuffix, StringComparison.Ordinal);
            if (!isPartial && IsStoredName(name) && _db.Read(c => _uploads.FindByFileName(c, name)) is not null)
                continue;
            if (!TryDelete(path))
                continue;
            if (isPartial)
                partial++;
            else
                orphaned++;
            log.LogDebug("Removed upload file {Name} ({Why})", name, isPartial ? "partial" : "no record");
        }
        if (partial + orphaned > 0)
            log.LogInformation("Removed {Partial} partial and {Orphaned} unrecorded upload file(s) from {Folder}", partial, orphaned, Root);
        return (partial, orphaned);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A picture received into a partial file; deleted on dispose unless it was committed.</summary>
    public sealed class PendingUpload(string id, string partialPath) : IDisposable
    {
        private const int Edge = 64;
        private readonly byte[] _head = new byte[Edge];
        private readonly byte[] _tail = new byte[Edge];
        private int _tailLength;

        public string Id { get; } = id;
        public string PartialPath { get; } = partialPath;
        public long Size { get; private set; }

        internal void Observe(ReadOnlySpan<byte> chunk)
        {
            if (Size < Edge)
                chunk[..(int)Math.Min(chunk.Length, Edge - Size)].CopyTo(_head.AsSpan((int)Size));
            Size += chunk.Length;
            if (chunk.Length >= Edge)
            {
                chunk[^Edge..].CopyTo(_tail);
                _tailLength = Edge;
                return;
            }
            int keep = Math.Min(_tailLength, Edge - chunk.Length);
            _tail.AsSpan(_tailLength - keep, keep).CopyTo(_tail);
            chunk.CopyTo(_tail.AsSpan(keep));
            _tailLength = keep + chunk.Length;
        }

        /// <summary>What the bytes are: enough of the start and the end of the file to recognise a picture.</summary>
        public ImageSniffer.Kind? Detect()
        {
            if (Size <= Edge)
                return ImageSniffer.Detect(_head.AsSpan(0, (int)Size));
            var edges = new byte[Edge + _tailLength];
            _head.CopyTo(edges, 0);
            _tail.AsSpan(0, _tailLength).CopyTo(edges.AsSpan(Edge));
            return ImageSniffer.Detect(edges);
        }

        public void Dispose() => TryDelete(PartialPath);
    }
}

public sealed class UploadTooLargeException : Exception;
