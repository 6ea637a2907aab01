using ChopBelt.Engine.Core;

namespace ChopBelt.Game.device;

/// <summary>Plays a feedback sound each time its object is shown (the unlock popup's chime).</summary>
public sealed class SoundOnShow : Component
{
    public Sfx sound = Sfx.Unlock;

    public override void OnEnable() => SoundEffects.instance?.play(sound);
}
