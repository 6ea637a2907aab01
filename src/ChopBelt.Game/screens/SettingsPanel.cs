using System.Collections.Immutable;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.screens;

/// <summary>
/// The settings panel and its pages, one shown at a time by its tab: General (the music loop, screen shake and
/// fullscreen, on and off, and the render scale stepped through automatic, 100%, 75% and 50%), Accessibility (<see cref="AccessibilityPage"/>) and Controls (<see cref="ControlsPage"/>).
/// At scene start it hands the stored settings to the engine and the host, and it stores a fullscreen switched by the
/// host's own key, so the panel and the next launch agree with the window.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string OnText = "ON";
    public const string OffText = "OFF";
    public const int GeneralPage = 0, AccessibilityPageIndex = 1, ControlsPageIndex = 2;
    public const string AutomaticText = "AUTO";

    private static readonly ImmutableArray<string> RenderScaleTexts = [AutomaticText, "100%", "75%", "50%"];

    /// <summary>The panel, shown and hidden.</summary>
    public SceneObject? panel;
    /// <summary>The pages, in the order of their <see cref="tabs"/>.</summary>
    public SceneObject[] pages = Array.Empty<SceneObject>();
    public Button[] tabs = Array.Empty<Button>();
    public AccessibilityPage? accessibility;
    public ControlsPage? controls;
    public Button? musicButton;
    public Button? shakeButton;
    public Button? fullscreenButton;
    public Button? renderScaleButton;
    public Color onColor = Color.Hex("#43a047");
    public Color offColor = Color.Hex("#5c607f");
    public Color tabColor = Color.Hex("#5c607f");
    public Color openTabColor = Color.Hex("#ff7a00");

    private Action<bool>? m_onFullscreen;
    private int m_page;

    public bool isShown => panel != null && panel.IsAlive && panel.ActiveSelf;
    /// <summary>The page shown (or shown next time the panel opens).</summary>
    public int page => m_page;

    public override void Start()
    {
        GameSettings.applyAll(World);
        m_onFullscreen ??= onFullscreenChanged;
        World.Display.FullscreenChanged.AddListener(m_onFullscreen, SceneObject);
        showPage(m_page);
    }

    public override void OnDestroy()
    {
        if (m_onFullscreen != null) World.Display.FullscreenChanged.RemoveListener(m_onFullscreen);
    }

    public void open()
    {
        showPage(m_page);
        panel?.SetActive(true);
    }

    public void close()
    {
        controls?.stopListening();
        panel?.SetActive(false);
    }

    public void showGeneral() => showPage(GeneralPage);
    public void showAccessibility() => showPage(AccessibilityPageIndex);
    public void showControls() => showPage(ControlsPageIndex);

    public void showPage(int index)
    {
        if (pages.Length == 0) { showState(); return; }
        m_page = Math.Clamp(index, 0, pages.Length - 1);
        if (m_page != ControlsPageIndex) controls?.stopListening();
        for (int i = 0; i < pages.Length; i++)
            if (pages[i] != null && pages[i].IsAlive && pages[i].ActiveSelf != (i == m_page)) pages[i].SetActive(i == m_page);
        for (int i = 0; i < tabs.Length; i++)
        {
            var face = tabs[i]?.SceneObject.GetComponent<Image>();
            if (face != null) face.Color = i == m_page ? openTabColor : tabColor;
        }
        showState();
        accessibility?.showState();
        controls?.showState();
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
        showToggle(musicButton, GameSettings.musicLoop(p));
        showToggle(shakeButton, GameSettings.screenShake(p));
        showToggle(fullscreenButton, GameSettings.fullscreen(p));
        var scaleCaption = renderScaleButton?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (scaleCaption != null) scaleCaption.Text = RenderScaleTexts[Math.Max(0, GameSettings.RENDER_SCALES.IndexOf(GameSettings.renderScale(p)))];
    }

    /// <summary>Shows a switch's state on its button: its colour and ON or OFF.</summary>
    public void showToggle(Button? button, bool on)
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
        pages = Array.ConvertAll(pages, p => context.Map(p)!);
        tabs = Array.ConvertAll(tabs, t => context.Map(t)!);
        accessibility = context.Map(accessibility);
        controls = context.Map(controls);
        musicButton = context.Map(musicButton);
        shakeButton = context.Map(shakeButton);
        fullscreenButton = context.Map(fullscreenButton);
        renderScaleButton = context.Map(renderScaleButton);
        m_onFullscreen = null;
    }
}
