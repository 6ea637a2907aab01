using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// The row of one <see cref="Setting"/> on a page of the settings panel: its button (a switch's ON/OFF, a choice's
/// text) or its − value + stepper. Each press stores the setting and puts it in force at once.
/// </summary>
public sealed class SettingRow : Component
{
    public Setting? setting;
    /// <summary>The panel whose colours the row's button shows.</summary>
    public SettingsPanel? panel;
    /// <summary>A switch's or a choice's button.</summary>
    public Button? button;
    /// <summary>A stepper's value.</summary>
    public Label? valueText;

    /// <summary>A switch turns over; a choice goes on to the next.</summary>
    public void press() => change(+1);
    public void down() => change(-1);
    public void up() => change(+1);

    private void change(int direction)
    {
        if (setting == null) return;
        setting.set(World, setting.next(setting.read(World.Preferences), direction));
        panel?.showState();
    }

    public void showState()
    {
        if (setting == null) return;
        int value = setting.read(World.Preferences);
        if (valueText != null) valueText.Text = setting.show(value);
        if (button == null) return;
        if (setting.kind == SettingKind.Switch) panel?.showToggle(button, value != 0);
        else if (button.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } caption) caption.Text = setting.show(value);
    }

    protected override void RemapReferences(CloneContext context)
    {
        panel = context.Map(panel);
        button = context.Map(button);
        valueText = context.Map(valueText);
    }
}
