using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A controller with a process-wide instance pointer <see cref="Inst"/> (<c>Ludo_GS.Inst</c>,
/// <c>PreeLoader.Inst</c>, …): set when the component wakes, cleared when that same component is destroyed,
/// so a call through it never reaches a dead component. A subclass that overrides <see cref="Awake"/> or
/// <see cref="OnDestroy"/> calls the base.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    /// <summary>The live instance woken last; null when there is none.</summary>
    public static T? Inst { get; private set; }

    protected override void Awake() => Inst = (T)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Inst, this)) Inst = null;
    }
}
