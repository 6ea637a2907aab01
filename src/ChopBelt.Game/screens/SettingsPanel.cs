using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// The settings panel and its pages, one shown at a time by its tab: General and Accessibility (a row for each of
/// their settings, <see cref="SettingRow"/>, as <see cref="GameSettings"/> declares them) and Controls
/// (<see cref="ControlsPage"/>). At scene start it hands the stored settings to the engine and the host, and it stores
/// a fullscreen switched by the host's own key, so the panel and the next launch agree with the window.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string OnText = "ON";
    public const string OffText = "OFF";
    public const int GeneralPage = 0, AccessibilityPageIndex = 1, ControlsPageIndex = 2;
    public const string AutomaticText = "AUTO";

    /// <summary>The panel, shown and hidden.</summary>
    public SceneObject? panel;
    /// <summary>The pages, in the order of their <see cref="tabs"/>.</summary>
    public SceneObject[] pages = Array.Empty<SceneObject>();
    public Button[] tabs = Array.Empty<Button>();
    public AccessibilityPage? accessibility;
    public ControlsPage? controls;
    /// <summary>The rows of the General and Accessibility pages, in the order of their settings.</summary>
    public SettingRow[] rows = Array.Empty<SettingRow>();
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
        controls?.showState();
    }

    /// <summary>The row of <paramref name="setting"/>; null when no page shows it.</summary>
    public SettingRow? rowOf(Setting setting)
    {
        foreach (var r in rows)
            if (r != null && r.setting == setting) return r;
        return null;
    }

    // The fullscreen key went to or from fullscreen: an input like any other, so this runs in the step it takes effect in.
    private void onFullscreenChanged(bool on)
    {
        GameSettings.fullscreen.store(World.Preferences, on ? 1 : 0);
        showState();
    }

    /// <summary>Every row shows what is stored now.</summary>
    public void showState()
    {
        foreach (var r in rows) r?.showState();
        accessibility?.showState();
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
        rows = Array.ConvertAll(rows, r => context.Map(r)!);
        m_onFullscreen = null;
    }
}
