using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The boot scene's own component: only records itself.</summary>
public sealed class Splace : SingletonComponent<Splace>
{
}

/// <summary>
/// A shine sweep over one image: the image's material float "_ShineLocation" runs from 0 to 10 over ten
/// seconds; the sweep restarts by name after a random whole number of seconds.
/// </summary>
public abstract class ShineSweep : Component
{
    public const string ShineProperty = "_ShineLocation";
    public const float SweepEnd = 10f;

    public Material? mat;
    public float av;
    public bool shine;

    /// <summary>Source of the random restart delays (tests give their own).</summary>
    public Random Random = Random.Shared;

    /// <summary>Smallest and largest restart delay, whole seconds, both included.</summary>
    protected abstract (int Min, int Max) DelayRange { get; }

    protected int NextDelay() => Random.Next(DelayRange.Min, DelayRange.Max + 1);

    protected override void Start()
    {
        av = 0f;
        var image = GetComponent<Image>();
        if (image == null) { Log.Warning($"{GetType().Name} on '{GameObject.Path}' has no image to shine over."); return; }
        mat = image.Material;
        mat.SetFloat(ShineProperty, 0f);
        Invoke(nameof(Shine_Start), NextDelay());
    }

    public void Shine_Start()
    {
        mat?.SetFloat(ShineProperty, 0f);
        shine = true;
        Invoke(nameof(Shine_Start), NextDelay());
    }

    protected override void Update()
    {
        if (!shine) return;
        mat?.SetFloat(ShineProperty, av);
        av += Time.DeltaTime;
        if (av > SweepEnd)
        {
            shine = false;
            av = 0f;
            mat?.SetFloat(ShineProperty, 0f);
        }
    }
}

/// <summary>The splash logo's shine: restarts after 0 or 1 s.</summary>
public sealed class SplaceShin : ShineSweep
{
    protected override (int Min, int Max) DelayRange => (0, 1);
}

/// <summary>The same shine for other images: restarts after 3 to 9 s.</summary>
public sealed class Shine_Hendler : ShineSweep
{
    protected override (int Min, int Max) DelayRange => (3, 9);
}
