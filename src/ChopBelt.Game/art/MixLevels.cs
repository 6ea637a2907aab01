namespace ChopBelt.Game.art;

/// <summary>
/// How loud each sound of the game is heard: the loudness of its loudest 100 ms (K-weighted LUFS, on both
/// speakers) at full effects volume, through the device's mixer, whose limiter keeps <see cref="DeviceHeadroomDb"/>
/// of headroom (the clip itself is made that much louder, <see cref="clip"/>). Every clip is scaled to its level by loudness, not by peak, since two clips of
/// one peak can be heard 10 dB apart. The levels rank the sounds the way a player needs them: what costs a star or
/// the game first, then what rewards, then the interface, then the sounds that run all the time, and the music
/// under them all.
/// </summary>
internal static class MixLevels
{
    /// <summary>What the desktop's limiter takes off every sound before it bends the loudest: 20·log10(1/0.8).</summary>
    public const float DeviceHeadroomDb = 1.94f;

    /// <summary>The loudness to make a clip at so it is heard at <paramref name="heard"/>.</summary>
    public static float clip(float heard) => heard + DeviceHeadroomDb;

    /// <summary>A strike board, the spikes: heard over everything, the cutting they interrupt above all.</summary>
    public const float Hazard = -8f;
    /// <summary>A win, the goal met, an unlock.</summary>
    public const float BigReward = -10.5f;
    /// <summary>A star, a milestone of the goal.</summary>
    public const float Reward = -12.5f;
    /// <summary>A coin of the count-up, a streak's callout, the gauge at its top.</summary>
    public const float SmallReward = -14.5f;
    /// <summary>The knife ready again after a board, a button pressed.</summary>
    public const float Interface = -18f;
    /// <summary>Going back a screen.</summary>
    public const float InterfaceSoft = -20f;
    /// <summary>The focus ring moving, the gauge stepping up.</summary>
    public const float InterfaceTick = -22f;
    /// <summary>A slice coming off, the sound of the play itself.</summary>
    public const float Cut = -17f;
    /// <summary>The blade landing on the belt: under the cuts, which say what it went through.</summary>
    public const float ChopTap = -23f;
    /// <summary>The blade on its way down.</summary>
    public const float Swish = -23f;
    /// <summary>The music in play at full music volume, integrated over its loop.</summary>
    public const float Music = -20f;
}
