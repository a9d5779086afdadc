using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Ludo.Server.Storage;

namespace Ludo.Server.Media;

/// <summary>Document pictures in the data folder ("uploads/"), under names the server chooses.</summary>
public sealed partial class UploadStore
{
    public const string Folder = "uploads";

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

    [GeneratedRegex("^[0-9a-f]{32}\\.(png|jpg)$")]
    private static partial Regex StoredName();

    public static bool IsStoredName(string name) => StoredName().IsMatch(name);

    /// <summary>Writes the picture (atomically) and records it; returns the stored file name.</summary>
    public async Task<string> SaveAsync(string userId, string endpoint, string docType, ImageSniffer.Kind kind,
        byte[] bytes, CancellationToken ct)
    {
        Directory.CreateDirectory(Root);
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        string fileName = id + kind.Extension;
        string finalPath = Path.Combine(Root, fileName);
        string tempPath = finalPath + ".part";
        try
        {
            await File.WriteAllBytesAsync(tempPath, bytes, ct);
            File.Move(tempPath, finalPath);
            await _db.WriteAsync((c, tx) =>
            {
                _uploads.Insert(c, tx, new UploadRecord(id, userId, endpoint, docType, kind.ContentType, bytes.Length,
                    fileName, _time.GetUtcNow().ToUnixTimeMilliseconds()));
                return 0;
            }, ct);
            return fileName;
        }
        catch
        {
            TryDelete(tempPath);
            TryDelete(finalPath);
            throw;
        }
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

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}
