using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Pulp.Engine.Devices;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Devices;

/// <summary>Vibration as a short rumble of the first gamepad; without one connected, a log line.</summary>
internal sealed class GamepadFeedback : IDeviceFeedback
{
    public const float RumbleSeconds = 0.25f;

    private double _stopAt = -1;
    private double _now;

    public void Vibrate()
    {
        bool connected;
        try
        {
            connected = GamePad.GetState(PlayerIndex.One).IsConnected;
        }
        catch (Exception)
        {
            connected = false;
        }
        if (!connected)
        {
            Log.Info("vibrate (no gamepad connected)");
            return;
        }
        if (GamePad.SetVibration(PlayerIndex.One, 1f, 1f)) _stopAt = _now + RumbleSeconds;
    }

    /// <summary>Advances real time; stops the rumble once its time is up.</summary>
    public void Tick(double realSeconds)
    {
        _now = realSeconds;
        if (_stopAt < 0 || _now < _stopAt) return;
        _stopAt = -1;
        try
        {
            GamePad.SetVibration(PlayerIndex.One, 0f, 0f);
        }
        catch (Exception)
        {
            // The pad went away mid-rumble; nothing left to stop.
        }
    }
}
