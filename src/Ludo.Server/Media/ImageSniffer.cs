using System.Buffers.Binary;

namespace Ludo.Server.Media;

/// <summary>Recognises PNG and JPEG pictures by their bytes, whatever their name or declared type.</summary>
public static class ImageSniffer
{
    public readonly record struct Kind(string ContentType, string Extension);

    public static readonly Kind Png = new("image/png", ".png");
    public static readonly Kind Jpeg = new("image/jpeg", ".jpg");

    public static Kind? Detect(ReadOnlySpan<byte> bytes)
    {
        // PNG: signature, then the IHDR chunk with a non-zero size.
        if (bytes.Length >= 24 &&
            bytes[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }) &&
            bytes.Slice(12, 4).SequenceEqual("IHDR"u8) &&
            BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4)) > 0 &&
            BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4)) > 0)
            return Png;
        // JPEG: start-of-image followed by a marker, and an end-of-image marker near the end.
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF && EndsWithEoi(bytes))
            return Jpeg;
        return null;
    }

    private static bool EndsWithEoi(ReadOnlySpan<byte> bytes)
    {
        // Some encoders pad after the end marker; look at the last few bytes.
        int from = Math.Max(2, bytes.Length - 64);
        for (int i = bytes.Length - 2; i >= from; i--)
            if (bytes[i] == 0xFF && bytes[i + 1] == 0xD9)
                return true;
        return false;
    }
}
