namespace ChopBelt.Game.foundation;

/// <summary>What a level's goal counts: slices of any item, or slices of each named item.</summary>
public enum LevelTargetType
{
    TotalSlices = 0,
    SpecificVegetable = 1,
}
