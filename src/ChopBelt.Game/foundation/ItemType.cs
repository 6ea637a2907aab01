namespace ChopBelt.Game.foundation;

/// <summary>The category of an item.</summary>
public enum ItemType
{
    Vegetable = 0,
    Fruit = 1,
    Backery = 2,
    Electrical = 3,
    Jewellery = 4,
    Meat = 5,
}
