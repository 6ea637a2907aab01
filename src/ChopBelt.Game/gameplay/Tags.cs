namespace ChopBelt.Game.gameplay;

/// <summary>The scene tags the rules test.</summary>
public static class Tags
{
    public const string Slice = "slice";
    public const string StrikeBoard = "strikeboard";
    public const string Spikes = "spikes";
    public const string Knife = "knife";
    public const string Untagged = "Untagged";
}

/// <summary>Physics layers: which objects may touch which.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Belt = 1;
    public const int Slice = 2;
    public const int Knife = 3;
    public const int CutZone = 4;
    public const int Hazard = 5;
    public const int Carpet = 6;
    public const int Cutscene = 7;
}
