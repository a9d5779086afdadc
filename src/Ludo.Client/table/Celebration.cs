/*
 * Creates a fixed set of confetti panels once, then moves them each frame and reuses them instead
 * of making new ones. Awake gives each piece its own speed, spin and sway and ends by disabling
 * the component, so nothing falls until other code enables it.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The winner's celebration: confetti in the four seat colours falling and turning while it is enabled.</summary>
public sealed class Celebration : Component
{
    public const int Pieces = 36;
    public const float FallSpeed = 260f;

    private readonly List<(GameObject Piece, float Speed, float Spin, float Sway)> _pieces = new();
    private float _t;

    protected override void Awake()
    {
        // The fixed seed gives the same scatter on each run.
        var random = new Random(7);
        var colours = new[] { Palette.Red, Palette.Green, Palette.Yellow, Palette.Blue, Theme.Gold };
        float w = GameObject.Size.X, h = GameObject.Size.Y;
        for (int i = 0; i < Pieces; i++)
        {
            var size = new Vector2(10 + random.Next(10), 16 + random.Next(12));
            var piece = UiKit.Panel(GameObject, "Confetti_" + i, new Vector2((float)(random.NextDouble() - 0.5) * w, (float)(random.NextDouble() - 0.5) * h),
                size, colours[i % colours.Length], radius: 3f);
            piece.GetComponent<Image>()!.RaycastTarget = false;
            // Speed falls between 156 and 364 units a second, spin between 90 and 360 degrees a
            // second.
            _pieces.Add((piece, FallSpeed * (0.6f + (float)random.NextDouble() * 0.8f), 90f + (float)random.NextDouble() * 270f, 20f + random.Next(30)));
        }
        Enabled = false;
    }

    protected override void Update()
    {
        float dt = (float)Time.DeltaTime;
        _t += dt;
        float half = GameObject.Size.Y / 2;
        foreach (var (piece, speed, spin, sway) in _pieces)
        {
            var p = piece.AnchoredPosition;
            float y = p.Y - speed * dt;
            // Adding the full height keeps the overshoot: at height 1280, -645 becomes 635.
            if (y < -half) y += GameObject.Size.Y;
            // Using speed as the phase keeps pieces from swaying in step.
            float x = p.X + MathF.Sin(_t * 2f + speed) * sway * dt;
            piece.AnchoredPosition = new Vector2(x, y);
            var e = piece.LocalEulerAngles;
            piece.LocalEulerAngles = e with { Z = e.Z + spin * dt };
        }
    }
}
