using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// Keeps the words that name the controls true to the player's settings: the main menu's hint, the first level's
/// hold hint and the pause screen's reminder name the keys and gamepad buttons as bound, and with toggle chop on they
/// say to press, not to hold. The texts are made again only when a setting they name changes.
/// </summary>
public sealed class ControlHints : Component, IUpdatable
{
    public Label? menuHint;
    public Label? holdTitle;
    public Label? holdKeys;
    /// <summary>The pause screen's reminder of every control.</summary>
    public Label? controlsReminder;

    private int m_key = -1, m_pad = -1, m_toggle = -1, m_pause = -1, m_padPause = -1, m_fullscreen = -1;

    public static string menuText(bool toggle, string key) => toggle
        ? $"Click or press {key} to chop, again to stop. Stop before boards and spikes!"
        : $"Hold the mouse button or {key} to chop. Let go before boards and spikes!";

    public static string titleText(bool toggle) => toggle ? "Press to chop!" : "Hold to chop!";

    public static string keysText(string key, string pad) => $"Mouse button, {key} or gamepad {pad}";

    /// <summary>The pause screen's lines: how to chop, pause and go fullscreen, with the keys and buttons as bound.</summary>
    public static string reminderText(bool toggle, string key, string pad, string pause, string padPause, string fullscreen) =>
        (toggle ? $"Chop: press {key}, the mouse button or gamepad {pad}; press again to stop.\n"
                : $"Chop: hold {key}, the mouse button or gamepad {pad}.\n")
        + $"Pause: {pause} or gamepad {padPause}.   Fullscreen: {fullscreen} or Alt+Enter.";

    public override void Start() => Update();

    public void Update()
    {
        var b = World.Bindings;
        int key = b[BoundInput.FingerKey], pad = b[BoundInput.PadFingerButton];
        int pause = b[BoundInput.BackKey], padPause = b[BoundInput.PadPauseButton], fullscreen = b[BoundInput.FullscreenKey];
        int toggle = GameSettings.chopMode.isOn(World.Preferences) ? 1 : 0;
        if (key == m_key && pad == m_pad && toggle == m_toggle && pause == m_pause && padPause == m_padPause && fullscreen == m_fullscreen) return;
        m_key = key;
        m_pad = pad;
        m_toggle = toggle;
        m_pause = pause;
        m_padPause = padPause;
        m_fullscreen = fullscreen;
        string keyName = KeyCodes.Name(key);
        if (menuHint != null) menuHint.Text = menuText(toggle == 1, keyName);
        if (holdTitle != null) holdTitle.Text = titleText(toggle == 1);
        if (holdKeys != null) holdKeys.Text = keysText(keyName, PadButtons.Name(pad));
        if (controlsReminder != null)
            controlsReminder.Text = reminderText(toggle == 1, keyName, PadButtons.Name(pad), KeyCodes.Name(pause), PadButtons.Name(padPause), KeyCodes.Name(fullscreen));
    }

    protected override void RemapReferences(CloneContext context)
    {
        menuHint = context.Map(menuHint);
        holdTitle = context.Map(holdTitle);
        holdKeys = context.Map(holdKeys);
        controlsReminder = context.Map(controlsReminder);
        m_key = m_pad = m_toggle = m_pause = m_padPause = m_fullscreen = -1;
    }
}
