using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// Keeps the words that name the controls true to the player's settings: the main menu's hint and the first
/// level's hold hint name the chop key and gamepad button as bound, and with toggle chop on they say to press, not
/// to hold. The texts are made again only when a setting they name changes.
/// </summary>
public sealed class ControlHints : Component, IUpdatable
{
    public Label? menuHint;
    public Label? holdTitle;
    public Label? holdKeys;

    private int m_key = -1, m_pad = -1, m_toggle = -1;

    public static string menuText(bool toggle, string key) => toggle
        ? $"Click or press {key} to chop, again to stop. Stop before boards and spikes!"
        : $"Hold the mouse button or {key} to chop. Let go before boards and spikes!";

    public static string titleText(bool toggle) => toggle ? "Press to chop!" : "Hold to chop!";

    public static string keysText(string key, string pad) => $"Mouse button, {key} or gamepad {pad}";

    public override void Start() => Update();

    public void Update()
    {
        int key = World.Bindings[BoundInput.FingerKey], pad = World.Bindings[BoundInput.PadFingerButton];
        int toggle = GameSettings.chopMode.isOn(World.Preferences) ? 1 : 0;
        if (key == m_key && pad == m_pad && toggle == m_toggle) return;
        m_key = key;
        m_pad = pad;
        m_toggle = toggle;
        string keyName = KeyCodes.Name(key);
        if (menuHint != null) menuHint.Text = menuText(toggle == 1, keyName);
        if (holdTitle != null) holdTitle.Text = titleText(toggle == 1);
        if (holdKeys != null) holdKeys.Text = keysText(keyName, PadButtons.Name(pad));
    }

    protected override void RemapReferences(CloneContext context)
    {
        menuHint = context.Map(menuHint);
        holdTitle = context.Map(holdTitle);
        holdKeys = context.Map(holdKeys);
        m_key = m_pad = m_toggle = -1;
    }
}
