namespace Ludo.Client;

/// <summary>Identity of the device the client runs on, sent with the launch request.</summary>
public interface IDeviceInfo
{
    /// <summary>A stable identifier of this device (the same on every run).</summary>
    string UniqueId { get; }

    /// <summary>The device model name.</summary>
    string Model { get; }

    /// <summary>The kind of device: "Handheld" for a phone, "Desktop" for a computer.</summary>
    string DeviceTypeName { get; }
}
