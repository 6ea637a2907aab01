using System.Globalization;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.scene;

/// <summary>Shows the level the Play button starts, counted from 1 for the player.</summary>
public sealed class MenuLevelLabel : Component
{
    public override int ExecutionOrder => 100;

    public override void Start()
    {
        var label = SceneObject.GetComponent<Label>();
        var level = GameplayManager.instance?.levelIndex?.Value ?? 0;
        if (label != null) label.Text = "Level " + (level + 1).ToString(CultureInfo.CurrentCulture);
    }
}
