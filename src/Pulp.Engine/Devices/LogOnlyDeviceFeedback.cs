using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Devices;

/// <summary>Vibration where nothing can vibrate: one log line per request.</summary>
public sealed class LogOnlyDeviceFeedback : IDeviceFeedback
{
    public int Count { get; private set; }

    public void Vibrate()
    {
        Count++;
        Log.Info("vibrate (no device that can vibrate)");
    }
}
