/*
 * Renders one PNG per background colour when the object is built and keeps them in memory, so a
 * request is only an array lookup. The constructor runs Draw on each colour, and Draw hands its
 * RGBA buffer to PngEncoder. Picture numbers start at 1 and are shifted to array positions in Get;
 * RandomDefaultPath picks only numbers that Get can answer.
 */
using System.Security.Cryptography;

namespace Ludo.Server.Media;

/// <summary>
/// The default profile pictures, drawn once at start: a head-and-shoulders figure on a coloured disc.
/// Served at "avatars/{n}.png" (n from 1) under the picture base address.
/// </summary>
public sealed class AvatarCatalog
{
    public const int Size = 128;
    private const int Samples = 4; // per axis, for smooth edges

    /// <summary>
    /// Position decides the public number: blue is avatar 1 and pink is 8, so reordering changes
    /// what an existing path shows.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] Backgrounds =
    [
        (0x3A, 0x7B, 0xD5), // blue
        (0xE0, 0x52, 0x4D), // red
        (0x3F, 0xA9, 0x5B), // green
        (0xF2, 0xB5, 0x31), // yellow
        (0x8E, 0x5B, 0xD8), // purple
        (0x2B, 0xB3, 0xB1), // teal
        (0xF2, 0x7B, 0x35), // orange
        (0xE0, 0x5A, 0x9B), // pink
    ];

    private readonly byte[][] _pictures;

    public AvatarCatalog()
    {
        _pictures = Backgrounds.Select(Draw).ToArray();
    }

    public int Count => _pictures.Length;

    /// <summary>The relative picture path of avatar <paramref name="number"/> (1-based).</summary>
    public static string PathOf(int number) => $"avatars/{number}.png";

    /// <summary>
    /// The upper bound of GetInt32 is exclusive, so with eight pictures this draws 1 to 8.
    /// </summary>
    public string RandomDefaultPath() => PathOf(RandomNumberGenerator.GetInt32(1, Count + 1));

    /// <summary>
    /// Hands out the cached array itself, so callers must not write to it.
    /// </summary>
    public byte[]? Get(int number) => number >= 1 && number <= Count ? _pictures[number - 1] : null;

    private static byte[] Draw((byte R, byte G, byte B) bg)
    {
        var rgba = new byte[Size * Size * 4];
        const double c = Size / 2.0;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        double px = x + (sx + 0.5) / Samples, py = y + (sy + 0.5) / Samples;
                        double dx = px - c, dy = py - c;
                        double dist = Math.Sqrt(dx * dx + dy * dy);
                        // With c at 64 the disc has radius 63, which leaves a one-pixel margin.
                        if (dist > c - 1)
                            continue; // outside the disc: transparent
                        // Background: lighter towards the top-left.
                        double shade = 1.12 - 0.25 * ((px + py) / (2 * Size));
                        double cr = bg.R * shade, cg = bg.G * shade, cb = bg.B * shade;
                        bool rim = dist > c - 5;
                        bool head = Sq(px - c) + Sq(py - 52) <= Sq(22);
                        bool body = Sq((px - c) / 40) + Sq((py - 122) / 38) <= 1;
                        // The rim is tested first so that it stays unbroken where the body ellipse
                        // crosses it.
                        if (rim)
                        {
                            cr = cr * 0.75; cg = cg * 0.75; cb = cb * 0.75;
                        }
                        else if (head || body)
                        {
                            cr = 246; cg = 244; cb = 240;
                        }
                        // A shade above 1 can lift a bright channel past 255: 242 × 1.07 is about
                        // 259.
                        r += Math.Min(255, cr); g += Math.Min(255, cg); b += Math.Min(255, cb); a += 255;
                    }
                }
                int n = Samples * Samples;
                int i = (y * Size + x) * 4;
                if (a > 0)
                {
                    // Colour is averaged over the samples inside the disc only, while alpha is
                    // divided by all 16, so edge pixels fade without darkening. With 4 samples
                    // inside, a is 1020, covered is 4 and alpha becomes 63.
                    double covered = a / 255;
                    rgba[i] = (byte)(r / covered);
                    rgba[i + 1] = (byte)(g / covered);
                    rgba[i + 2] = (byte)(b / covered);
                }
                rgba[i + 3] = (byte)(a / n);
            }
        }
        return PngEncoder.Encode(Size, Size, rgba);
    }

    private static double Sq(double v) => v * v;
}
