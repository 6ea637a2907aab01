/*
 * Checks two visual aids against a running world: the markers on hazards, and calm effects, which
 * quiet the screen without changing play. Marker tests take the board and spikes templates from
 * SharedContent, which is there once a fixture has been built, and look up the "Hazard Mark" parts
 * by name. Calm tests store the setting before building the fixture, then compare a calm run with
 * a lively one or sample colours frame by frame.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;
using ChopBelt.Game.Tests.screens;

namespace ChopBelt.Game.Tests.gameplay;

public class HazardAndCalmTests
{
    /// <summary>
    /// The frame played after activation lets the hazard's own components run once, so the caller
    /// sees the state they set and not the template's.
    /// </summary>
    private static SceneObject spawn(PlayFixture f, SceneObject template, float x)
    {
        var o = f.World.Instantiate(template, new Vector3(x, 0, 0), Quaternion.Identity);
        o.SetActive(true);
        f.Frames(1);
        return o;
    }

    [Theory]
    [InlineData("board")]
    [InlineData("spikes")]
    public void Hazard_markers_show_on_each_hazard_as_soon_as_they_are_on_and_the_sign_folds_away_before_the_knife(string kind)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using var f = new FeedbackFixture(store);
        var shared = SharedContent.instance!;
        var hazard = spawn(f.Play, kind == "board" ? shared.prefab_StrikeBoard! : shared.prefab_Spikes!, 1.5f);
        var mark = hazard.Descendant("Hazard Mark");
        Assert.False(mark.ActiveSelf, "off unless the player turns them on");

        // Turned on from the page while the hazard rides: it shows at once.
        f.OpenSettings("AccessibilityTab");
        // The button is a toggle: this tap turns the markers on, and the same tap near the end
        // turns them off and stores 0.
        f.TapSetting("HazardMarksButton");
        f.Play.Frames(1);
        Assert.True(mark.ActiveSelf);
        var sign = mark.Descendant("Sign");
        Assert.True(sign.ActiveSelf);
        Assert.NotNull(sign.GetComponent<SpriteRenderer>()!.Sprite);
        // It turns toward the camera.
        var facing = Vector3.Transform(Vector3.UnitZ, sign.Transform.Rotation);
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them; above 0.99 means the sign is within about 8 degrees of the camera.
        var toCamera = Vector3.Normalize(Camera.FindMain(f.World)!.Transform.Position - sign.Transform.Position);
        Assert.True(Vector3.Dot(facing, toCamera) > 0.99f, $"the sign faces {facing}, the camera is toward {toCamera}");

        // The hazard is put straight at 0.1, close to the knife. Only Sign and Post fold away
        // there; their parent mark has to stay active, since the outline hangs on it.
        hazard.Transform.LocalPosition = new Vector3(0.1f, 0, 0);
        f.Play.Frames(1);
        Assert.True(mark.ActiveSelf, "the outline rides on");
        Assert.False(sign.ActiveSelf, "the sign is gone before the blade reaches it");
        Assert.False(mark.Descendant("Post").ActiveSelf, "and its post with it");

        f.TapSetting("HazardMarksButton");
        f.Play.Frames(1);
        Assert.False(mark.ActiveSelf);
        // The fallback of -1 tells a stored 0 from a key that was not written at all.
        Assert.Equal(0, store.GetInt(GameSettings.hazardMarks.key, -1));
    }

    [Fact]
    public void The_two_hazards_carry_signs_of_their_own()
    {
        using var f = new PlayFixture();
        var shared = SharedContent.instance!;
        Sprite? signOf(SceneObject template) => template.Descendant("Hazard Mark").Descendant("Sign").GetComponent<SpriteRenderer>()!.Sprite;
        Assert.NotSame(signOf(shared.prefab_StrikeBoard!), signOf(shared.prefab_Spikes!));
    }

    /// <summary>Holds the knife for <paramref name="seconds"/>: the gauge runs up past the streaks' threshold.</summary>
    private static (float speed, bool streaksPlaying, bool streaksHidden) chopFor(bool calm, float seconds)
    {
        // Without calm the key is left unset, so the lively run relies on the setting being off by
        // default. The results are read out before the fixture is disposed on return.
        var store = new PreferenceStore(SaveKeys.storeOptions());
        if (calm) store.SetInt(GameSettings.calmEffects.key, 1);
        using var f = new PlayFixture(store);
        f.StartGame();
        f.StillBelt();
        f.HoldKey();
        f.Seconds(seconds);
        var streaks = f.Game.speedEffectParticle!;
        return (f.Game.vegetablesSpeed, streaks.IsPlaying, streaks.Hidden);
    }

    /// <summary>
    /// Calm effects leave the streaks playing and only hide them, so IsPlaying is true in both runs
    /// and Hidden tells them apart. The speeds can be compared exactly because both runs use the
    /// fixture's default seed and the same input for the same 7 seconds.
    /// </summary>
    [Fact]
    public void Calm_effects_hide_the_speed_streaks_and_the_belt_speeds_up_as_ever()
    {
        var lively = chopFor(calm: false, 7f);
        var calm = chopFor(calm: true, 7f);
        Assert.Equal((true, false), (lively.streaksPlaying, lively.streaksHidden));
        Assert.Equal((true, true), (calm.streaksPlaying, calm.streaksHidden));
        Assert.Equal(lively.speed, calm.speed);
    }

    [Fact]
    public void Calm_effects_keep_the_focus_ring_and_the_hints_from_pulsing()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetInt(GameSettings.calmEffects.key, 1);
        using var f = new FeedbackFixture(store);
        f.Key(Engine.Input.NavigationAction.Down);
        // A set keeps one entry per distinct alpha, so 60 samples, 30 of the ring and 30 of the
        // hint, must all be exactly 1 to leave a single value. One frame of pulsing on either
        // would add a second.
        var alphas = new HashSet<float>();
        var ring = f.Named("FocusRing").Descendant("Top").GetComponent<Engine.UI.Image>()!;
        var hint = f.Named("HoldHint").Descendant("Icon").GetComponent<Engine.UI.Image>()!;
        for (int i = 0; i < 30; i++) { f.Play.Frames(1); alphas.Add(ring.Color.A); }
        f.Play.StartGame();
        for (int i = 0; i < 30; i++) { f.Play.Frames(1); alphas.Add(hint.Color.A); }
        Assert.Equal([1f], alphas);
    }
}
