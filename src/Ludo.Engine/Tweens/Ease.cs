/*
 * Maps a tween's linear progress to eased progress with stateless formulas. TweenRunner scales the
 * start-to-end difference by the result, so a value above 1 overshoots the end.
 */
namespace Ludo.Engine;

/// <summary>Easing curves for tweens.</summary>
public enum Ease { Linear, OutSine, OutExpo, OutElastic, InOutSine, InSine, InExpo, InOutExpo, InElastic, OutQuad, InOutQuad, OutBack }

public static class Easing
{
    /// <summary>
    /// Applied to t * 10, this gives the elastic sines one full swing per 0.3 of t.
    /// </summary>
    private const float ElasticPeriod = 2 * MathF.PI / 3;
    private const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress for t in [0, 1]; every curve gives exactly 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        // Needed for an exact end: at 1 the OutExpo formula alone gives about 0.999.
        if (t >= 1) return 1;
        // OutBack at 0.5 gives about 1.088; Linear has no arm and takes the default.
        return ease switch
        {
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.OutElastic => MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticPeriod) + 1,
            Ease.InElastic => -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticPeriod),
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.OutBack => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
            _ => t,
        };
    }
}
