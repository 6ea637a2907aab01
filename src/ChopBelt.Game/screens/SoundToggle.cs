using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;

namespace ChopBelt.Game.screens;

/// <summary>Turns the slice sound (and with it every sound of the game) on and off through the stored integer "music" (1 on, 0 off) and names the state.</summary>
public sealed class SoundToggle : Component
{
    public const string OnText = "Sound: On";
    public const string OffText = "Sound: Off";

    public Label? caption;

    public bool isOn => World.Preferences.GetInt(SoundController.MUSIC_KEY, 1) == 1;

    public override void Start() => showState();

    public void toggle()
    {
        World.Preferences.SetInt(SoundController.MUSIC_KEY, isOn ? 0 : 1);
        SoundEffects.instance?.refreshMusic();
        showState();
    }

    private void showState()
    {
        if (caption != null) caption.Text = isOn ? OnText : OffText;
    }

    protected override void RemapReferences(CloneContext context) => caption = context.Map(caption);
}
