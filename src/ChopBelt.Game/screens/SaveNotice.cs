using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// Tells the player, where they look (the main menu, the game-over popup), that their progress is not being saved and
/// why, for as long as the store says so: a folder that could not be locked until the next start, a failed write until
/// a later one succeeds. A started game or a terminal is no place to find that out.
/// </summary>
public sealed class SaveNotice : Component, IUpdatable
{
    /// <summary>Shown only while play is not being saved.</summary>
    public SceneObject? body;
    public Label? text;
    /// <summary>A panel made taller by <see cref="growBy"/> while the notice shows, to give it its room.</summary>
    public RectTransform? grows;
    public float growBy;

    private UnsavedCause? m_shown;
    private Vector2? m_baseSize;

    /// <summary>What the player is told for <paramref name="cause"/>.</summary>
    public static string textOf(UnsavedCause cause) => cause switch
    {
        UnsavedCause.InUse => "Not saving: another ChopBelt is open on this save",
        UnsavedCause.NoLocks => "Not saving: this drive cannot lock files",
        UnsavedCause.LockBlocked => "Not saving: prefs.lock is in the way",
        UnsavedCause.ReadOnly => "Not saving: the save folder is read-only",
        UnsavedCause.DiskFull => "Not saving: the disk is full",
        UnsavedCause.NoFolder => "Not saving: the save folder is missing",
        UnsavedCause.WriteFailed => "Not saving: the save cannot be written",
        _ => "",
    };

    // The menu and the popup come and go: what they show is the state of the moment they appear, from their first frame.
    public override void OnEnable() => show();

    public void Update() => show();

    private void show()
    {
        var cause = World.Preferences.SaveState.Cause;
        // Made enabled before the scene hands it its widgets.
        if (cause == m_shown || body == null) return;
        m_shown = cause;
        bool on = cause != UnsavedCause.None;
        if (text != null) text.Text = textOf(cause);
        body?.SetActive(on);
        if (grows == null) return;
        m_baseSize ??= grows.Size;
        grows.Size = m_baseSize.Value + new Vector2(0, on ? growBy : 0);
    }

    protected override void RemapReferences(CloneContext context)
    {
        body = context.Map(body);
        text = context.Map(text);
        grows = context.Map(grows);
        m_shown = null;
        m_baseSize = null;
    }
}
