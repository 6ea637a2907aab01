namespace ChopBelt.Engine.Bridge;

/// <summary>What the host offers the device layer: the device vibrator and the analytics client.</summary>
public interface IHostBridge
{
    /// <summary>The device's standard vibration.</summary>
    void Vibrate();
}

/// <summary>A headless bridge that records what was asked of it.</summary>
public sealed class RecordingHostBridge : IHostBridge
{
    public int StandardVibrations { get; private set; }
    public void Vibrate() => StandardVibrations++;
}
