using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.screens;

/// <summary>
/// The settings panel: volume down and up, the music loop, screen shake and fullscreen on and off, and the render
/// scale stepped through automatic, 100%, 75% and 50%. At scene
/// start it hands the stored settings to the engine and the host, and it stores a fullscreen switched by the
/// host's own key, so the panel and the next launch agree with the window.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string OnText = "ON";
    public const string OffText = "OFF";
    public const string AutomaticText = "AUTO";

    private static readonly string[] RenderScaleTexts = { AutomaticText, "100%", "75%", "50%" };

    private static readonly string[] VolumeTexts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    /// <summary>The panel, shown and hidden.</summary>
    public SceneObject? panel;
    public Label? volumeText;
    public Image? volumeFill;
    public Button? musicButton;
    public Button? shakeButton;
    public Button? fullscreenButton;
    public Button? renderScaleButton;
    public Color onColor = Color.Hex("#43a047");
    public Color offColor = Color.Hex("#5c607f");

    private Action<bool>? m_onFullscreen;

    public bool isShown => panel != null && panel.IsAlive && panel.ActiveSelf;

    public override void Start()
    {
        GameSettings.applyAll(World);
        m_onFullscreen ??= onFullscreenChanged;
        World.Display.FullscreenChanged.AddListener(m_onFullscreen, SceneObject);
        showState();
    }

    public override void OnDestroy()
    {
        if (m_onFullscreen != null) World.Display.FullscreenChanged.RemoveListener(m_onFullscreen);
    }

    public void open()
    {
        showState();
        panel?.SetActive(true);
    }

    public void close() => panel?.SetActive(false);

    public void volumeUp() => changeVolume(+1);
    public void volumeDown() => changeVolume(-1);

    private void changeVolume(int step)
    {
        GameSettings.setVolume(World, GameSettings.volume(World.Preferences) + step);
        SoundEffects.instance?.refreshMusic(restart: true);
        showState();
    }

    public void toggleMusic()
    {
        GameSettings.setMusicLoop(World, !GameSettings.musicLoop(World.Preferences));
        SoundEffects.instance?.refreshMusic();
        showState();
    }

    public void toggleShake()
    {
        GameSettings.setScreenShake(World, !GameSettings.screenShake(World.Preferences));
        showState();
    }

    public void toggleFullscreen()
    {
        GameSettings.setFullscreen(World, !GameSettings.fullscreen(World.Preferences));
        showState();
    }

    public void nextRenderScale()
    {
        GameSettings.setRenderScale(World, GameSettings.nextRenderScale(GameSettings.renderScale(World.Preferences)));
        showState();
    }

    // The fullscreen key went to or from fullscreen: an input like any other, so this runs in the step it takes effect in.
    private void onFullscreenChanged(bool on)
    {
        World.Preferences.SetInt(SaveKeys.fullscreen.name, on ? 1 : 0);
        showState();
    }

    private void showState()
    {
        var p = World.Preferences;
        int volume = GameSettings.volume(p);
        if (volumeText != null) volumeText.Text = VolumeTexts[volume];
        if (volumeFill != null) volumeFill.FillAmount = volume / (float)GameSettings.MAX_VOLUME;
        showToggle(musicButton, GameSettings.musicLoop(p));
        showToggle(shakeButton, GameSettings.screenShake(p));
        showToggle(fullscreenButton, GameSettings.fullscreen(p));
        var scaleCaption = renderScaleButton?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (scaleCaption != null) scaleCaption.Text = RenderScaleTexts[Math.Max(0, Array.IndexOf(GameSettings.RENDER_SCALES, GameSettings.renderScale(p)))];
    }

    private void showToggle(Button? button, bool on)
    {
        if (button == null) return;
        var face = button.SceneObject.GetComponent<Image>();
        if (face != null) face.Color = on ? onColor : offColor;
        var caption = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (caption != null) caption.Text = on ? OnText : OffText;
    }

    protected override void RemapReferences(CloneContext context)
    {
        panel = context.Map(panel);
        volumeText = context.Map(volumeText);
        volumeFill = context.Map(volumeFill);
        musicButton = context.Map(musicButton);
        shakeButton = context.Map(shakeButton);
        fullscreenButton = context.Map(fullscreenButton);
        renderScaleButton = context.Map(renderScaleButton);
        m_onFullscreen = null;
    }
}
