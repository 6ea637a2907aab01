/*
 * Pins what the art from GameArt.get must offer the game's rules: slices, knife rigs, hazards, the
 * carpet, icons, a sound and themes. Most tests inspect the templates as they stand, while the
 * cutting and chopping tests instantiate one and step the world, because particles and animation
 * advance with frames. Art is asked for again on each use and must come back as the same set for
 * the same world. Child order is part of the contract, since holders, waves, blades and triggers
 * are reached by index. The gallery tests at the end load a scene of the art and match its names
 * to its pictures.
 */
using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.art;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.Tests.art;

public sealed class ArtTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case that cuts or steps
    /// cannot disturb the art another one reads.
    /// </summary>
    private readonly GameFixture _fx = new();
    private World World => _fx.World;
    private ArtSet Art => GameArt.get(World);

    public void Dispose() => _fx.Dispose();

    public static TheoryData<Vegetable> AllItems()
    {
        var d = new TheoryData<Vegetable>();
        // Mix is left out here as in the gallery test, so no case asks for an item template of
        // that kind.
        foreach (var v in Enum.GetValues<Vegetable>()) if (v != Vegetable.Mix) d.Add(v);
        return d;
    }

    public static TheoryData<Knife> AllKnives()
    {
        var d = new TheoryData<Knife>();
        foreach (var k in Enum.GetValues<Knife>()) d.Add(k);
        return d;
    }

    /// <summary>
    /// Holds the rules shared by the slices on an item and the separate slice template: a solid box
    /// with real depth on all three axes, and a kinematic body of the common mass. Layer and tag
    /// are passed in because the two kinds differ there.
    /// </summary>
    private static void AssertSlice(SceneObject s, int expectedLayer, string expectedTag)
    {
        Assert.Equal(expectedTag, s.Tag);
        Assert.Equal(expectedLayer, s.Layer);
        var col = s.GetComponent<BoxCollider>();
        Assert.NotNull(col);
        Assert.False(col!.IsTrigger);
        Assert.InRange(col.Size.X, 0.02f, ItemBuilder.SliceThickness);
        Assert.True(col.Size.Y > 0.005f && col.Size.Z > 0.005f, $"{s.Name} collider is flat: {col.Size}");
        var body = s.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.True(body!.IsKinematic);
        Assert.Equal(ChopBelt.Game.art.ItemBuilder.SliceMass, body.Mass);
        var renderers = new List<MeshRenderer>();
        s.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.NotEmpty(renderers);
    }

    [Theory]
    [MemberData(nameof(AllItems))]
    public void Item_template_has_the_slices_the_game_cuts(Vegetable v)
    {
        var item = Art.items[v];
        Assert.True(item.IsTemplate);
        Assert.True(item.SurvivesSceneLoad);
        var vm = item.GetComponent<VegetableManager>();
        Assert.NotNull(vm);
        Assert.Equal(v, vm!.vegetable);
        Assert.Same(Art.sliceTemplates[v], vm.slice);
        Assert.True(vm.particleColor.A > 0.5f);

        // Child 0 holds the slices, laid out along x; the cutting test takes its slice by the same
        // path.
        var holder = item.Transform.GetChild(0);
        Assert.InRange(holder.ChildCount, 10, 20);
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var t in holder.Children)
        {
            AssertSlice(t.SceneObject, Layers.Slice, Tags.Slice);
            var col = t.SceneObject.GetComponent<BoxCollider>()!;
            // Resting on the belt, across its middle.
            Assert.InRange(t.LocalPosition.Y + col.Center.Y - col.Size.Y / 2, -0.001f, 0.001f);
            Assert.InRange(t.LocalPosition.Z + col.Center.Z, -0.08f, 0.08f);
            Assert.True(t.LocalPosition.Z + col.Center.Z + col.Size.Z / 2 < 0.27f, "sticks out over the belt's edge");
            minX = MathF.Min(minX, t.LocalPosition.X);
            maxX = MathF.Max(maxX, t.LocalPosition.X);
        }
        // minX and maxX are slice positions, so one thickness is added for the half slice beyond
        // each end. Positions from -0.2 to 0.2 give 0.4 plus a thickness, and their mean of 0
        // passes the centring check that follows.
        Assert.InRange(maxX - minX + ItemBuilder.SliceThickness, 0.32f, 0.6f);
        Assert.InRange((minX + maxX) / 2, -0.01f, 0.01f);

        AssertSlice(vm.slice!, Layers.Cutscene, SceneObject.UntaggedTag);
        Assert.True(vm.slice!.SurvivesSceneLoad);

        Assert.NotEmpty(vm.sliceParticles);
        foreach (var p in vm.sliceParticles)
        {
            // The burst has to carry its own DestroyAfter; the cutting test expects it to be gone
            // from the item once its time is up.
            Assert.NotNull(p.GetComponent<DestroyAfter>());
            Assert.NotNull(p.GetComponentInChildren<ParticleEffect>(includeInactive: true));
        }

        var icon = Art.itemIcons[v];
        // The recipe must point at the item template itself, so the picture shows the same object
        // the game cuts.
        Assert.Same(item, Assert.IsType<TemplateRenderRecipe>(icon.Recipe).Template);
    }

    [Fact]
    public void Cutting_a_slice_frees_it_and_sprays_particles_upward()
    {
        var item = World.Instantiate(Art.items[Vegetable.Watermelon], Vector3.Zero, Quaternion.Identity);
        // A frame runs before the cut so the new item's components have started.
        World.Step();
        var vm = item.GetComponent<VegetableManager>()!;
        var slice = item.Transform.GetChild(0).GetChild(0);
        // Set after the item has started, so the StartColor check proves that the cut uses the
        // manager's colour as it is at that moment.
        vm.particleColor = new Color(1, 0, 0);
        vm.cutSlice(slice);
        Assert.False(slice.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
        for (int i = 0; i < 6; i++) World.Step();
        var effect = item.GetComponentInChildren<ParticleEffect>();
        Assert.NotNull(effect);
        Assert.True(effect!.AliveCount > 0);
        float up = 0;
        // The velocities are summed, so single particles may fall as long as the spray as a whole
        // rises.
        foreach (var p in effect.Particles) up += p.Velocity.Y;
        Assert.True(up > 0, "the spray should rise from the cut");
        Assert.Equal(new Color(1, 0, 0), effect.Particles[0].StartColor);
        // The burst clears itself away.
        for (int i = 0; i < 90; i++) World.Step();
        // Inactive children are searched too, so a burst that was only switched off would still be
        // found and fail the test.
        Assert.Null(item.GetComponentInChildren<ParticleEffect>(includeInactive: true));
    }

    [Theory]
    [MemberData(nameof(AllKnives))]
    public void Knife_rig_has_animator_waves_and_a_colliding_blade(Knife k)
    {
        var rig = Art.knives[k];
        Assert.True(rig.SurvivesSceneLoad);
        var animator = rig.GetComponent<Animator>();
        Assert.NotNull(animator?.Controller);
        // The names come from KnifeManager's own constants, so a parameter the controller lacks
        // fails here with its name as the message.
        foreach (var p in new[] { KnifeManager.IS_CUTTING, KnifeManager.CUTTING_SPEED, KnifeManager.BOARD_STRIKE, KnifeManager.WIN, KnifeManager.FAIL })
            Assert.True(animator!.Controller!.HasParameter(p), p);
        Assert.NotNull(rig.GetComponent<KnifeRigEvents>());

        // Child 0 holds the waves. It must not wear the knife tag, which would make it count as a
        // blade below, and its waves start switched off.
        var waves = rig.Transform.GetChild(0);
        Assert.NotEqual(Tags.Knife, waves.SceneObject.Tag);
        Assert.NotEmpty(waves.Children);
        foreach (var w in waves.Children) Assert.False(w.SceneObject.ActiveSelf);

        // Blades are found by tag, not index, because a rig may have more than one.
        int blades = 0;
        foreach (var c in rig.Transform.Children)
        {
            if (!c.SceneObject.CompareTag(Tags.Knife)) continue;
            blades++;
            Assert.Equal(Layers.Knife, c.SceneObject.Layer);
            var col = c.SceneObject.GetComponent<BoxCollider>();
            Assert.NotNull(col);
            Assert.False(col!.IsTrigger);
            // The edge spans the belt.
            Assert.True(col.Size.Z > 0.45f, $"blade only {col.Size.Z} long");
        }
        Assert.True(blades >= 1);
        Assert.Same(rig, Assert.IsType<TemplateRenderRecipe>(Art.knifeIcons[k].Recipe).Template);
    }

    [Fact]
    public void Knife_chops_down_to_the_belt_while_cutting_and_rests_raised()
    {
        var rig = World.Instantiate(Art.knives[Knife.ButcherKnife2], Vector3.Zero, Quaternion.Identity);
        World.Step();
        // The waves are child 0, so the blade is child 1.
        var blade = rig.Transform.GetChild(1);
        var animator = rig.GetComponent<Animator>()!;
        Assert.InRange(blade.LocalPosition.Y, 0.18f, 0.23f);
        animator.SetBool(KnifeManager.IS_CUTTING, true);
        // The blade moves during the chop, so the lowest point over 16 frames is kept; a single
        // reading could catch it on the way. The start value of 1 lies well above the raised
        // height.
        float lowest = 1f;
        for (int i = 0; i < 16; i++) { World.Step(); lowest = MathF.Min(lowest, blade.LocalPosition.Y); }
        Assert.InRange(lowest, -0.001f, 0.02f);
        // The waves have to follow the blade's height, here to three decimals.
        Assert.Equal(blade.LocalPosition.Y, rig.Transform.GetChild(0).LocalPosition.Y, 3);
        animator.SetBool(KnifeManager.IS_CUTTING, false);
        // Thirty frames give the animator time to leave the chop and settle before its state is
        // read.
        for (int i = 0; i < 30; i++) World.Step();
        Assert.True(animator.IsInState("idle"));
        Assert.InRange(blade.LocalPosition.Y, 0.18f, 0.23f);
    }

    [Fact]
    public void Props_carry_the_tags_colliders_and_children_the_rules_use()
    {
        // Both hazards share a layer and are told apart by tag. They are solid, and being
        // kinematic they are not pushed away when something hits them.
        foreach (var (prop, tag) in new[] { (Art.strikeBoard, Tags.StrikeBoard), (Art.spikes, Tags.Spikes) })
        {
            Assert.Equal(tag, prop.Tag);
            Assert.Equal(Layers.Hazard, prop.Layer);
            Assert.False(prop.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.True(prop.GetComponent<RigidBody>()!.IsKinematic);
        }

        var carpet = Art.carpet.Transform;
        Assert.True(carpet.ChildCount >= 4);
        // Child 1 is the trigger that ends the game; children 2 and 3 must start switched off.
        var trigger = carpet.GetChild(1).SceneObject;
        Assert.NotNull(trigger.GetComponent<GameoverTrigger>());
        Assert.Equal(Layers.Carpet, trigger.Layer);
        var zone = trigger.GetComponent<BoxCollider>()!;
        Assert.True(zone.IsTrigger);
        Assert.True(trigger.GetComponent<RigidBody>()!.IsKinematic);
        // The zone's top is its centre plus half its height: centred at 0.3 and 0.6 high, it would
        // reach 0.6. It must clear the knife's rest height by more than 0.15, or a knife held up
        // could pass over it.
        Assert.True(zone.Center.Y + zone.Size.Y / 2 > KnifeModels.RestHeight + 0.15f, "must reach the raised knife");
        Assert.False(carpet.GetChild(2).SceneObject.ActiveSelf);
        Assert.False(carpet.GetChild(3).SceneObject.ActiveSelf);

        var cooker = Art.pressureCooker;
        Assert.NotNull(cooker.GetComponent<CSPressureCooker>());
        Assert.True(cooker.Transform.GetChild(2).ChildCount > 0);

        Assert.NotNull(Art.stripe.GetComponent<SpriteRenderer>()?.Sprite);
        var streaks = Art.speedEffect.GetComponentInChildren<ParticleEffect>(includeInactive: true)!;
        // The streaks run on once played but must wait for that, so placing the effect does not
        // start it.
        Assert.True(streaks.Loop);
        Assert.False(streaks.PlayOnStart);
    }

    [Fact]
    public void Templates_survive_scene_reloads_and_art_is_built_once()
    {
        // The scene builds nothing, so a template still alive after a load has survived and was
        // not made again.
        World.RegisterScene("empty", _ => { });
        World.LoadScene("empty");
        var first = GameArt.get(World);
        World.LoadScene("empty");
        World.ReloadActiveScene();
        World.Step();
        Assert.Same(first, GameArt.get(World));
        var all = new List<SceneObject>(first.items.Values);
        all.AddRange(first.sliceTemplates.Values);
        all.AddRange(first.knives.Values);
        all.AddRange(first.particleBursts);
        all.AddRange(new[] { first.strikeBoard, first.spikes, first.carpet, first.pressureCooker, first.stripe, first.speedEffect });
        foreach (var t in all) Assert.True(t.IsAlive, t.Name + " was destroyed by the reload");
        // Another world gets its own templates but the same baked 2D sprites.
        var other = new World(new WorldOptions());
        var second = GameArt.get(other);
        Assert.NotSame(first.items[Vegetable.Carrot], second.items[Vegetable.Carrot]);
        Assert.Same(first.lockIcon, second.lockIcon);
    }

    /// <summary>The skin's normal at the top of one of a cone's rings, in the world, and where that ring lies along x.</summary>
    private static (float x, Vector3 normal) skinTop(MeshRenderer skin, bool topRing)
    {
        var m = skin.Transform.LocalToWorld;
        var shape = skin.Shape;
        float ratio = shape.Kind == ShapeKind.Cylinder ? 1f : shape.Param;
        // Over a height of 1 the radius shrinks from 0.5 to 0.5 * ratio, so the side's normal
        // rises by that difference for each 1 it points outward. A ratio of 0.6 gives 0.2 and a
        // cylinder gives 0. A normal set on the shape for this ring takes its place.
        float own = 0.5f * (1f - ratio);
        float lean = (topRing ? shape.TopNormalY : shape.BottomNormalY) ?? own;
        float y = topRing ? 0.5f : -0.5f, r = topRing ? 0.5f * ratio : 0.5f;
        // Normals go through the transposed inverse because a scale that differs by axis would
        // tilt them off the surface under the plain matrix.
        Matrix4x4.Invert(m, out var inverse);
        var normals = Matrix4x4.Transpose(inverse);
        // Of the two sides of the ring in the cone's turning plane, the one that ends up on top.
        var a = Vector3.Transform(new Vector3(r, y, 0), m);
        var b = Vector3.Transform(new Vector3(-r, y, 0), m);
        var unit = a.Y >= b.Y ? new Vector3(1, lean, 0) : new Vector3(-1, lean, 0);
        // The mean of the two sides is the ring's centre along x, by which the caller tells which
        // ring faces the neighbour.
        return ((a.X + b.X) / 2, Vector3.Normalize(Vector3.TransformNormal(unit, normals)));
    }

    [Theory]
    [InlineData(Vegetable.Watermelon)]
    [InlineData(Vegetable.Pinapple)]
    [InlineData(Vegetable.Tomato)]
    [InlineData(Vegetable.Carrot)]
    public void A_round_skin_is_lit_as_one_smooth_surface_across_its_slices(Vegetable v)
    {
        var holder = Art.items[v].Transform.GetChild(0);
        float worst = 0;
        for (int i = 0; i + 1 < holder.ChildCount; i++)
        {
            var a = holder.GetChild(i).Children.FirstOrDefault(c => c.Name == "Skin")?.SceneObject.GetComponent<MeshRenderer>();
            var b = holder.GetChild(i + 1).Children.FirstOrDefault(c => c.Name == "Skin")?.SceneObject.GetComponent<MeshRenderer>();
            // A slice with no child named Skin has nothing to compare, so the pairs it belongs to
            // are left out.
            if (a == null || b == null) continue;
            // The ring of each slice that lies on the boundary between them.
            var (ax0, an0) = skinTop(a, false);
            var (ax1, an1) = skinTop(a, true);
            var (bx0, bn0) = skinTop(b, false);
            var (bx1, bn1) = skinTop(b, true);
            // Slices follow one another towards larger x, so the boundary ring is the far one of a
            // and the near one of b. Either end of a cone may point that way, so the choice is
            // made by position.
            var na = ax0 > ax1 ? an0 : an1;
            var nb = bx0 < bx1 ? bn0 : bn1;
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, hence the clamp. A dot of 0.9986 is about 3 degrees and passes the limit of 4.
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(na, nb), -1f, 1f)) * 180f / MathF.PI;
            worst = MathF.Max(worst, degrees);
        }
        Assert.True(worst < 4f, $"the light turns by {worst:0.0} degrees from one slice of the {v} to the next");
    }

    [Fact]
    public void Slice_sound_is_a_short_chop_that_dies_away()
    {
        var clip = Art.sliceSound;
        Assert.InRange(clip.LengthSeconds, 0.08f, 0.2f);
        // Root mean square of a stretch of samples, which measures its strength whatever the sign
        // of the wave.
        float Rms(int from, int count)
        {
            double sum = 0;
            for (int i = from; i < from + count; i++) sum += clip.Samples[i] * clip.Samples[i];
            return (float)Math.Sqrt(sum / count);
        }
        // A fortieth of a second, or 1102 samples at a rate of 44100. The shortest clip allowed,
        // 0.08 seconds, still holds three such windows.
        int window = clip.SampleRate / 40;
        double loudness = ChopBelt.Engine.Audio.Loudness.LoudestOf(clip);
        Assert.Equal(ChopBelt.Game.art.MixLevels.clip(ChopBelt.Game.art.MixLevels.ChopTap), loudness, 1);
        // A factor of 8 in amplitude is about 18 decibels between the first window and the last.
        // The next check stops a bare click from passing, as the second window must keep a fifth
        // of the first one's strength.
        Assert.True(Rms(0, window) > 8 * Rms(clip.Samples.Length - window, window));
        Assert.True(Rms(window, window) > 0.2f * Rms(0, window), "the body carries on after the attack");
        // Ending at zero keeps the clip from stopping with a click.
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Fact]
    public void Themes_and_sprites_are_complete()
    {
        Assert.True(Art.themes.Length >= 4);
        // Both colours of a theme must be fully opaque.
        foreach (var t in Art.themes) Assert.True(t.top.A == 1f && t.bottom.A == 1f);
        foreach (var s in new[] { Art.lockIcon, Art.mixIcon, Art.coinIcon, Art.gradient, Art.gradientEdge })
            Assert.True(s.Width > 0 && s.Height > 0);
        Assert.NotEmpty(Art.decorations);
    }
}

public sealed class ArtGalleryTests : IDisposable
{
    private readonly GameFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Gallery_scene_shows_every_item_knife_and_sprite_with_a_name()
    {
        ArtGallery.register(_fx.World);
        _fx.World.LoadScene(ArtGallery.SceneName);
        _fx.World.Step();
        var images = new List<ChopBelt.Engine.UI.Image>();
        var labels = new List<ChopBelt.Engine.UI.Label>();
        // Reads the names and pictures from the loaded scene's own components, so the checks
        // concern what it holds and not what the art set lists.
        foreach (var r in _fx.World.RootObjects)
        {
            r.GetComponentsInChildren(images);
            r.GetComponentsInChildren(labels);
        }
        var names = new HashSet<string>();
        foreach (var l in labels) names.Add(l.Text);
        foreach (var v in Enum.GetValues<Vegetable>())
        {
            if (v == Vegetable.Mix) continue;
            var item = GameArt.get(_fx.World).items[v].Name;
            Assert.Contains(item, names);
            // An item appears twice, whole and cut, with a label for each.
            Assert.Contains(item + " cut", names);
        }
        foreach (var k in Enum.GetValues<Knife>()) Assert.Contains(k.ToString(), names);
        foreach (var n in new[] { "strike board", "spikes", "carpet", "pressure cooker", "lock", "mixed items", "coin" }) Assert.Contains(n, names);
        // Images without a sprite are not pictures and are not counted. A label without a picture,
        // or a picture without a name, makes the two counts differ.
        int pictures = 0;
        foreach (var i in images) if (i.Sprite != null) pictures++;
        Assert.Equal(labels.Count, pictures);
        // A problem that was logged and not thrown would otherwise go unnoticed.
        Assert.Empty(_fx.Log.Messages(ChopBelt.Engine.Logging.LogLevel.Error));
    }
}
