using System.Globalization;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.screens;

/// <summary>
/// The Accessibility page of the settings, beyond its rows (<see cref="SettingRow"/>): where the window is too small
/// for the interface size chosen, the size row says which size is used instead.
/// </summary>
public sealed class AccessibilityPage : Component, IUpdatable
{
    public const string SizeExplanation = "Bigger text and buttons everywhere.";

    /// <summary>The size row's explanation, which says so when the size chosen does not fit.</summary>
    public Label? sizeNote;

    private float m_noteFor = -1f;
    private PortraitLayout? m_layout;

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
        int chosen = GameSettings.interfaceSize.read(World.Preferences);
        int used = (int)MathF.Round(shown * 100);
        sizeNote.Text = used < chosen ? tooSmall(chosen, used) : SizeExplanation;
    }

    /// <summary>The note follows the size stored now.</summary>
    public void showState()
    {
        m_noteFor = -1f;
        Update();
    }

    protected override void RemapReferences(CloneContext context)
    {
        sizeNote = context.Map(sizeNote);
        m_layout = null;
    }
}
