namespace ChopBelt.Game.foundation;

/// <summary>Save keys and tuning values shared across the game.</summary>
public static class Constants
{
    public const string KEY_SAVEDATA_COINS = "c";
    public const string KEY_SAVEDATA_LEVEL_NO = "ln";
    public const string KEY_SAVEDATA_KNIFE_NO = "kn";

    /// <summary>Length of the vibration on a cut, in milliseconds.</summary>
    public const long KNIFE_CUTSLICE_VIBRATION = 7;

    public const double VEGETABLE_PRICE = 200.0;
    public const double KNIFE_PRICE = 250.0;
}
