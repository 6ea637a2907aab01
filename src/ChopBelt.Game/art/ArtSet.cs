/*
 * Builds the game's templates, icons, sprites, slice sound and themes once for a world, then hands
 * them to the scene builder as a SceneAssets. The constructor does the building in order: the cut
 * bursts come first because the item specs take them, and each icon is made from the template
 * built just before it. toSceneAssets then repacks the finished fields into fresh collections that
 * still hold the same templates and sprites. It also adds sprites taken straight from Drawings,
 * and delegates that fetch sounds and music only when called.
 */
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.art;

/// <summary>
/// Everything the game looks and sounds like, made in code for one <see cref="World"/>: item and knife
/// templates with their icons, props, particle templates, 2D sprites, the slice sound and the colour themes.
/// Templates are kept across scene loads, like assets.
/// </summary>
public sealed class ArtSet
{
    /// <summary>
    /// Holds only the vegetables that ItemModels.All yields a spec for; indexing with any other
    /// value throws KeyNotFoundException.
    /// </summary>
    public readonly IReadOnlyDictionary<Vegetable, SceneObject> items;
    /// <summary>One loose slice per item, for the cutscene.</summary>
    public readonly IReadOnlyDictionary<Vegetable, SceneObject> sliceTemplates;
    public readonly IReadOnlyDictionary<Vegetable, Sprite> itemIcons;
    /// <summary>
    /// Filled by looping over the Knife enum, so each declared knife has a template here and an
    /// icon in knifeIcons.
    /// </summary>
    public readonly IReadOnlyDictionary<Knife, SceneObject> knives;
    public readonly IReadOnlyDictionary<Knife, Sprite> knifeIcons;
    public readonly SceneObject strikeBoard, spikes, carpet, pressureCooker, stripe, speedEffect;
    /// <summary>The cut bursts: juice, crumbs and sparks.</summary>
    public readonly IReadOnlyList<SceneObject> particleBursts;
    public readonly Sprite lockIcon, mixIcon, gradient, gradientEdge, coinIcon;
    public readonly List<Sprite> decorations;
    public readonly AudioClip sliceSound;
    /// <summary>Backdrop themes: top tints the fog and the upper gradient, bottom the lower gradient.</summary>
    public readonly EnvironmentColor[] themes;

    internal ArtSet(World world)
    {
        // One instance serves both particleBursts and the item specs. Each new Bursts creates
        // another set of templates that outlives scene loads, so a second one here would leave
        // duplicates in the world.
        var bursts = new Bursts(world);
        // The order is fixed: index 0 is juice, 1 crumbs, 2 sparks.
        particleBursts = new[] { bursts.Juice[0], bursts.Crumbs[0], bursts.Sparks[0] };

        var itemMap = new Dictionary<Vegetable, SceneObject>();
        var sliceMap = new Dictionary<Vegetable, SceneObject>();
        var itemIconMap = new Dictionary<Vegetable, Sprite>();
        foreach (var spec in ItemModels.All(bursts))
        {
            // One build yields both the whole item and its loose slice. The maps are written by
            // key, so if two specs named the same vegetable, the later one would replace the
            // earlier in all three.
            var (item, slice) = ItemBuilder.Build(world, spec);
            itemMap[spec.vegetable] = item;
            sliceMap[spec.vegetable] = slice;
            itemIconMap[spec.vegetable] = Icons.Item(spec.vegetable, item);
        }
        items = itemMap;
        sliceTemplates = sliceMap;
        itemIcons = itemIconMap;

        var knifeMap = new Dictionary<Knife, SceneObject>();
        var knifeIconMap = new Dictionary<Knife, Sprite>();
        foreach (var k in Enum.GetValues<Knife>())
        {
            // A new enum member reaches this call without any change here, so KnifeModels.Build
            // and Icons.Knife must both handle it.
            var rig = KnifeModels.Build(world, k, KnifeAnimation.Controller);
            knifeMap[k] = rig;
            knifeIconMap[k] = Icons.Knife(k, rig);
        }
        knives = knifeMap;
        knifeIcons = knifeIconMap;

        strikeBoard = PropModels.StrikeBoard(world);
        spikes = PropModels.Spikes(world);
        carpet = PropModels.Carpet(world);
        pressureCooker = PropModels.PressureCooker(world);
        stripe = PropModels.Stripe(world, Drawings.StripeSprite);
        // Static, so it does not use the bursts instance above. The template loops but does not
        // play on start; it stays idle until the game plays it.
        speedEffect = Bursts.SpeedEffect(world);

        lockIcon = Drawings.LockIcon;
        mixIcon = Drawings.MixIcon;
        coinIcon = Drawings.CoinIcon;
        gradient = Drawings.Gradient;
        gradientEdge = Drawings.GradientEdge;
        // A separate list, so adding or removing entries here leaves Drawings.Decorations as it
        // was; the sprites themselves are shared.
        decorations = new List<Sprite>(Drawings.Decorations);
        sliceSound = SliceSound.Clip;
        themes = Themes.Make();
    }

    /// <summary>The same art in the form the scene builder takes.</summary>
    public SceneAssets toSceneAssets()
    {
        // Dictionaries and the decorations list are copied, so the receiver can change its own
        // without altering this set. The themes array is passed as is, so writing to an element
        // there changes it here too. The range on allTakes skips the first take: of four takes,
        // the last three are passed. It throws if there are no takes at all.
        var a = new SceneAssets
        {
            items = new Dictionary<Vegetable, SceneObject>(items),
            itemIcons = new Dictionary<Vegetable, Sprite>(itemIcons),
            knives = new Dictionary<Knife, SceneObject>(knives),
            knifeIcons = new Dictionary<Knife, Sprite>(knifeIcons),
            strikeBoard = strikeBoard,
            spikes = spikes,
            carpet = carpet,
            pressureCooker = pressureCooker,
            stripe = stripe,
            speedEffect = speedEffect,
            lockIcon = lockIcon,
            mixIcon = mixIcon,
            gradient = gradient,
            gradientEdge = gradientEdge,
            coinIcon = coinIcon,
            decorations = new List<Sprite>(decorations),
            sliceSound = sliceSound,
            sliceTakes = SliceSound.allTakes()[1..],
            themes = themes,
            starIcon = Drawings.StarIcon,
            starSlotIcon = Drawings.StarSlotIcon,
            holdHintIcon = Drawings.HoldHintIcon,
            edgeGlow = Drawings.EdgeGlow,
            boltIcon = Drawings.BoltIcon,
            shineIcon = Drawings.ShineIcon,
            focusRingCorners = new List<Sprite>(Drawings.FocusRingCorners),
            renderMusic = static n => MusicLoop.shared.renderSome(n),
        };
        // Slots are indexed by the Sfx value, so the order of these lines does not matter. Each
        // holds a delegate rather than a clip, so the FeedbackSounds property is read when the
        // sound is asked for, not while the assets are assembled.
        a.feedbackSounds[(int)Sfx.BoardHit] = static () => FeedbackSounds.BoardHitClip;
        a.feedbackSounds[(int)Sfx.Loss] = static () => FeedbackSounds.LossClip;
        a.feedbackSounds[(int)Sfx.Win] = static () => FeedbackSounds.WinClip;
        a.feedbackSounds[(int)Sfx.CoinLand] = static () => FeedbackSounds.CoinClip;
        a.feedbackSounds[(int)Sfx.Click] = static () => FeedbackSounds.ClickClip;
        a.feedbackSounds[(int)Sfx.Unlock] = static () => FeedbackSounds.UnlockClip;
        a.feedbackSounds[(int)Sfx.Goal] = static () => FeedbackSounds.GoalClip;
        a.feedbackSounds[(int)Sfx.Swish] = static () => FeedbackSounds.SwishClip;
        a.feedbackSounds[(int)Sfx.Star] = static () => FeedbackSounds.StarClip;
        a.feedbackSounds[(int)Sfx.SpeedUp] = static () => FeedbackSounds.SpeedUpClip;
        a.feedbackSounds[(int)Sfx.SpeedMax] = static () => FeedbackSounds.SpeedMaxClip;
        a.feedbackSounds[(int)Sfx.Focus] = static () => FeedbackSounds.FocusClip;
        a.feedbackSounds[(int)Sfx.Back] = static () => FeedbackSounds.BackClip;
        a.feedbackSounds[(int)Sfx.Ready] = static () => FeedbackSounds.ReadyClip;
        a.feedbackSounds[(int)Sfx.Milestone] = static () => FeedbackSounds.MilestoneClip;
        a.feedbackSounds[(int)Sfx.Streak] = static () => FeedbackSounds.StreakClip;
        a.cutSounds = static (kind, take, @short) => CutSounds.clip(kind, take, @short);
        return a;
    }
}
