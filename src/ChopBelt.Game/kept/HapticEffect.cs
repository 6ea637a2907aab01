using ChopBelt.Engine.Core;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.kept;

/// <summary>Vibrates for the length of a cut when scene data calls it.</summary>
public sealed class HapticEffect : Component
{
    public void vibrateOnCut() => Vibration.vibrate(Constants.KNIFE_CUTSLICE_VIBRATION);
}
