namespace ChopBelt.Game.device;

/// <summary>What a slice sounds like coming off: the family of cut sounds an item plays.</summary>
public enum CutSound { Soft, Crunchy, Metal, Electronic, Cake }
