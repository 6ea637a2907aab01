namespace ChopBelt.Game.device;

/// <summary>
/// The layers of the music, one loop each, all of one length and played in step, in the order they are made: the
/// chord pad under everything, the calm phrase of the menu, the groove of play, the drive that joins at x3, the lift
/// as the finish nears and the top line of x5.
/// </summary>
public enum MusicLayer { Pad, Calm, Groove, Drive, Lift, Top }
