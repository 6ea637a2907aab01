using System.Collections.Immutable;
using System.Globalization;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.screens;

/// <summary>
/// The Accessibility page of the settings: toggle chop, the game speed, the effects and music volumes, the
/// interface size, hazard markers and calm effects. Each change is stored and in force at once. Where the window
/// is too small for the interface size chosen, the size row says which size is used instead.
/// </summary>
public sealed class AccessibilityPage : Component, IUpdatable
{
    public const string SizeExplanation = "Bigger text and buttons everywhere.";

    public Button? toggleChopButton;
    public Button? hazardButton;
    public Button? calmButton;
    public Label? speedText;
    public Label? volumeText;
    public Label? musicVolumeText;
    public Label? sizeText;
    /// <summary>The size row's explanation, which says so when the size chosen does not fit.</summary>
    public Label? sizeNote;

    private static readonly ImmutableArray<string> Numbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];
    private float m_noteFor = -1f;
    private PortraitLayout? m_layout;

    private SettingsPanel? panel => SceneObject.GetComponent<SettingsPanel>();

    /// <summary>A percentage as the page shows it: "85%".</summary>
    public static string percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>What the size row says when the window cannot hold the size chosen.</summary>
    public static string tooSmall(int chosen, int shown) =>
        $"This window is too small for {percent(chosen)}, so {percent(shown)} is used.";

    public void Update()
    {
        if (sizeNote == null || !sizeNote.SceneObject.ActiveInHierarchy) return;
        if (m_layout == null || !m_layout.IsAlive) m_layout = World.FindComponent<PortraitLayout>();
        float shown = m_layout?.shownSize ?? 1f;
        if (shown == m_noteFor) return;
        m_noteFor = shown;
        int chosen = GameSettings.interfaceSize(World.Preferences);
        int used = (int)MathF.Round(shown * 100);
        sizeNote.Text = used < chosen ? tooSmall(chosen, used) : SizeExplanation;
    }

    public void toggleChopMode()
    {
        GameSettings.setToggleChop(World, !GameSettings.toggleChop(World.Preferences));
        // A knife chopping in one mode is not left running in the other.
        Game.gameplay.GameplayManager.instance?.stopCuttingAnim();
        showState();
    }

    public void slower() => stepSpeed(+1);
    public void faster() => stepSpeed(-1);

    private void stepSpeed(int step)
    {
        var speeds = GameSettings.GAME_SPEEDS;
        int i = Math.Clamp(speeds.IndexOf(GameSettings.gameSpeed(World.Preferences)) + step, 0, speeds.Length - 1);
        GameSettings.setGameSpeed(World, speeds[i]);
        showState();
    }

    public void volumeUp() => changeVolume(+1);
    public void volumeDown() => changeVolume(-1);

    private void changeVolume(int step)
    {
        GameSettings.setVolume(World, GameSettings.volume(World.Preferences) + step);
        showState();
    }

    public void musicVolumeUp() => changeMusicVolume(+1);
    public void musicVolumeDown() => changeMusicVolume(-1);

    private void changeMusicVolume(int step)
    {
        GameSettings.setMusicVolume(World, GameSettings.musicVolume(World.Preferences) + step);
        SoundEffects.instance?.refreshMusic();
        showState();
    }

    public void larger() => stepSize(+1);
    public void smaller() => stepSize(-1);

    private void stepSize(int step)
    {
        var sizes = GameSettings.INTERFACE_SIZES;
        int i = Math.Clamp(sizes.IndexOf(GameSettings.interfaceSize(World.Preferences)) + step, 0, sizes.Length - 1);
        GameSettings.setInterfaceSize(World, sizes[i]);
        // The layout follows in this step, so the next finger hits the new size.
        m_layout ??= World.FindComponent<PortraitLayout>();
        m_layout?.Update();
        World.Ui.Layout();
        m_noteFor = -1f;
        showState();
    }

    public void toggleHazardMarks()
    {
        GameSettings.setHazardMarks(World, !GameSettings.hazardMarks(World.Preferences));
        showState();
    }

    public void toggleCalmEffects()
    {
        GameSettings.setCalmEffects(World, !GameSettings.calmEffects(World.Preferences));
        showState();
    }

    public void showState()
    {
        var p = World.Preferences;
        var look = panel;
        look?.showToggle(toggleChopButton, GameSettings.toggleChop(p));
        look?.showToggle(hazardButton, GameSettings.hazardMarks(p));
        look?.showToggle(calmButton, GameSettings.calmEffects(p));
        if (speedText != null) speedText.Text = percent(GameSettings.gameSpeed(p));
        if (volumeText != null) volumeText.Text = Numbers[GameSettings.volume(p)];
        if (musicVolumeText != null) musicVolumeText.Text = Numbers[GameSettings.musicVolume(p)];
        if (sizeText != null) sizeText.Text = percent(GameSettings.interfaceSize(p));
        m_noteFor = -1f;
        Update();
    }

    protected override void RemapReferences(CloneContext context)
    {
        toggleChopButton = context.Map(toggleChopButton);
        hazardButton = context.Map(hazardButton);
        calmButton = context.Map(calmButton);
        speedText = context.Map(speedText);
        volumeText = context.Map(volumeText);
        musicVolumeText = context.Map(musicVolumeText);
        sizeText = context.Map(sizeText);
        sizeNote = context.Map(sizeNote);
        m_layout = null;
    }
}
