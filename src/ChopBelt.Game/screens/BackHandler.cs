using ChopBelt.Engine.Core;

namespace ChopBelt.Game.screens;

/// <summary>
/// The back key: closes the settings or an open screen, else leaves the pause, else pauses a game in play; each
/// with the soft drop of the back sound.
/// </summary>
public sealed class BackHandler : Component
{
    public KnifeSceneManager? knifeScreen;
    public VegetableSceneManager? vegetableScreen;
    public PauseMenu? pauseMenu;
    public SettingsPanel? settingsPanel;

    private Action? m_onBack;

    public override void OnEnable()
    {
        // The key outlives the scene: owned by this object, and dropped again when disabled.
        m_onBack ??= onBack;
        World.Back.Pressed.AddListener(m_onBack, SceneObject);
    }

    public override void OnDisable()
    {
        if (m_onBack != null) World.Back.Pressed.RemoveListener(m_onBack);
    }

    public void onBack()
    {
        if (settingsPanel != null && settingsPanel.isShown) { settingsPanel.close(); sound(); return; }
        if (knifeScreen != null && knifeScreen.isShown) { knifeScreen.hide(); sound(); return; }
        if (vegetableScreen != null && vegetableScreen.isShown) { vegetableScreen.hide(); sound(); return; }
        if (pauseMenu == null) return;
        bool was = pauseMenu.isPaused;
        if (was) pauseMenu.resume();
        else pauseMenu.pause();
        if (pauseMenu.isPaused != was) sound();
    }

    private static void sound() => device.SoundEffects.instance?.play(device.Sfx.Back);

    protected override void RemapReferences(CloneContext context)
    {
        knifeScreen = context.Map(knifeScreen);
        vegetableScreen = context.Map(vegetableScreen);
        pauseMenu = context.Map(pauseMenu);
        settingsPanel = context.Map(settingsPanel);
        m_onBack = null;
    }
}
