namespace Ludo.Engine;

public enum Ease { Linear, OutSine, OutExpo, OutElastic, InOutSine }

public static class Easing
{
    /// <summary>Eased progress for t in [0, 1]; every curve gives 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return ease switch
        {
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.OutElastic => MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1,
            _ => t,
        };
    }
}
