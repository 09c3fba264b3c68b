namespace Pulp.Engine.Devices;

/// <summary>Device vibration: the desktop host rumbles a connected gamepad.</summary>
public interface IDeviceFeedback
{
    void Vibrate();
}
