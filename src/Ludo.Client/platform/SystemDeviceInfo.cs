/*
 * Builds the device identity for a desktop, doing the file work for the identifier only on its
 * first read and keeping the answer for the life of the object. Two system machine-id paths are
 * tried in order, then a file in the data folder, then a new random id. Both the hashed and the
 * random form are 32 lowercase hex characters.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Device identity of a desktop. The identifier is derived from the machine id (hashed, so the raw id never
/// leaves the machine) or, where there is none, a random id kept in the data folder.
/// </summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    private readonly Lazy<string> _id;

    public SystemDeviceInfo(string dataDir) => _id = new Lazy<string>(() => ReadOrCreateId(dataDir));

    public string UniqueId => _id.Value;

    public string Model
    {
        get
        {
            var os = RuntimeInformation.OSDescription.Trim();
            return string.IsNullOrEmpty(os) ? "PC" : "PC " + os;
        }
    }

    public string DeviceTypeName => "Desktop";

    private static string ReadOrCreateId(string dataDir)
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (!File.Exists(path)) continue;
                var raw = File.ReadAllText(path).Trim();
                if (raw.Length == 0) continue;
                // The prefix makes the result differ from a plain hash of the machine id. Of the
                // 32 hash bytes the first 16 are kept, which gives 32 hex digits. Changing either
                // would change the identity of existing devices.
                var hash = SHA256.HashData(Encoding.UTF8.GetBytes("ludo-client:" + raw));
                return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var file = Path.Combine(dataDir, "device-id");
        try
        {
            // An empty or blank file counts as absent and is overwritten below.
            if (File.Exists(file))
            {
                var kept = File.ReadAllText(file).Trim();
                if (kept.Length > 0) return kept;
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(file, id);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id could not be kept in '{file}': {ex.Message}");
            // Nothing was stored, so this id lasts only as long as the Lazy that holds it.
            return Guid.NewGuid().ToString("N");
        }
    }
}
