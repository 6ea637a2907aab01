using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.scene;

/// <summary>Stands in for the game controller's start until it exists: opens the wallet so the balance is stored.</summary>
internal sealed class PlaceholderGameStart : Component
{
    public override void Start()
    {
        _ = CoinsManager.coins;
    }
}
