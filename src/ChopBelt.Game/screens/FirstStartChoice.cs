using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>
/// The first start's short choice, on the main menu above PLAY: hazard markers, calm effects and the interface size,
/// each stored and in force as it is changed. It shows once, on the first start of a player's own run, and is done
/// when the first game starts: PLAY under it both keeps the choice and plays. Settings change the same rows later.
/// </summary>
public sealed class FirstStartChoice : Component, IUpdatable
{
    public const string TitleText = "Before you play";
    public const string NoteText = "Also in Settings, any time.";

    public SceneObject? panel;
    /// <summary>The menu's title, which the choice takes the place of while it shows.</summary>
    public SceneObject? menuTitle;
    public SettingRow[] rows = Array.Empty<SettingRow>();

    public bool isShown => panel != null && panel.ActiveSelf;

    /// <summary>
    /// Whether the choice is still to be made in this save. A save that is not being kept cannot keep it either: the
    /// menu says why in the choice's place, and the choice waits for a start that can keep it.
    /// </summary>
    public static bool isDue(World w) => GameState.get(w).offerFirstChoice && w.Preferences.GetInt(SaveKeys.firstStart.name, 0) == 0
        && w.Preferences.SaveState.Cause == Engine.Storage.UnsavedCause.None;

    public override void Start()
    {
        bool due = isDue(World);
        panel?.SetActive(due);
        menuTitle?.SetActive(!due);
        foreach (var r in rows) r?.showState();
    }

    public void Update()
    {
        if (!isShown) return;
        if (World.Preferences.SaveState.Cause != Engine.Storage.UnsavedCause.None)
        {
            // Saving stopped meanwhile: the notice takes the place, and the choice waits for a start that can keep it.
            panel?.SetActive(false);
            menuTitle?.SetActive(true);
            return;
        }
        var gm = GameplayManager.instance;
        if (gm != null && gm.IsAlive && gm.isGameStarted) done();
        // The same settings changed on their pages meanwhile: the cells follow once the panel closes.
        bool settingsOpen = m_settings != null && m_settings.isShown;
        if (m_settingsWereOpen && !settingsOpen)
            foreach (var r in rows) r?.showState();
        m_settingsWereOpen = settingsOpen;
    }

    private SettingsPanel? m_settings => m_panel ??= World.FindComponent<SettingsPanel>();
    private SettingsPanel? m_panel;
    private bool m_settingsWereOpen;

    /// <summary>The choice is made: kept, and not offered again.</summary>
    public void done()
    {
        World.Preferences.SetInt(SaveKeys.firstStart.name, 1);
        panel?.SetActive(false);
        menuTitle?.SetActive(true);
    }

    protected override void RemapReferences(CloneContext context)
    {
        panel = context.Map(panel);
        menuTitle = context.Map(menuTitle);
        rows = Array.ConvertAll(rows, r => context.Map(r)!);
        m_panel = null;
    }
}
