namespace Ludo.Client;

/// <summary>The device's vibration; a desktop has none, so it is simply not registered there.</summary>
public interface IVibration
{
    /// <summary>One short vibration.</summary>
    void Vibrate();
}
