using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.scene;

/// <summary>Everything the scene takes from the art: templates, sprites, the slice sound and the colour themes.</summary>
public sealed class SceneAssets
{
    public Dictionary<Vegetable, SceneObject> items = new();
    public Dictionary<Vegetable, Sprite> itemIcons = new();
    public Dictionary<Knife, SceneObject> knives = new();
    public Dictionary<Knife, Sprite> knifeIcons = new();
    public SceneObject? strikeBoard, spikes, carpet, pressureCooker, stripe, speedEffect;
    public Sprite? lockIcon, mixIcon, gradient, gradientEdge, coinIcon;
    public List<Sprite> decorations = new();
    public AudioClip? sliceSound;
    /// <summary>The slice sound's further takes.</summary>
    public AudioClip[] sliceTakes = Array.Empty<AudioClip>();
    public Sprite? starIcon, starSlotIcon, holdHintIcon, edgeGlow, boltIcon, shineIcon;
    /// <summary>The focus ring's corners: top left, top right, bottom left, bottom right.</summary>
    public List<Sprite> focusRingCorners = new();
    /// <summary>Makers of the feedback sounds, by <see cref="device.Sfx"/>; each runs once, when the sound is first wanted.</summary>
    public Func<AudioClip>?[] feedbackSounds = new Func<AudioClip>?[device.SoundEffects.SfxCount];
    /// <summary>Makes take t of a kind of cut sound, or its short form; each runs once, when the take is first wanted.</summary>
    public Func<device.CutSound, int, bool, AudioClip>? cutSounds;
    /// <summary>Renders up to the given number of samples of the music; the layers whole so far, by <see cref="device.MusicLayer"/>.</summary>
    public Func<int, IReadOnlyList<AudioClip?>>? renderMusic;
    public EnvironmentColor[] themes = Array.Empty<EnvironmentColor>();
}
