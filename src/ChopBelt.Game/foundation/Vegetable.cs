namespace ChopBelt.Game.foundation;

/// <summary>An item kind. <see cref="Mix"/> is no item: in a goal or a slice tally it stands for any item.</summary>
public enum Vegetable
{
    Mix = 0,
    Carrot = 1,
    Tomato = 2,
    Cucumber = 3,
    Potato = 4,
    StrawberryCake = 5,
    CakeSlice = 6,
    Cookie = 7,
    Choclatebar = 8,
    Goldbar = 9,
    GameController = 10,
    MobilePhone = 11,
    PizzaSlice = 12,
    DrumStick = 13,
    Apple = 14,
    Watermelon = 15,
    Pinapple = 16,
    Strawberry = 17,
    Donut = 18,
}
