/*
 * Numbers the knife models 0 to 8, so default(Knife) is KichenKnife1, not "none".
 */
namespace ChopBelt.Game.foundation;

/// <summary>A knife model.</summary>
public enum Knife
{
    KichenKnife1 = 0,
    KichenKnife2 = 1,
    ButcherKnife1 = 2,
    ButcherKnife2 = 3,
    ButcherKnife3 = 4,
    ButcherKnife4 = 5,
    HandKnife1 = 6,
    HandKnife2 = 7,
    WarKnife1 = 8,
}
