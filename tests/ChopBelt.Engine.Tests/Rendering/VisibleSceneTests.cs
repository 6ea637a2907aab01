/*
 * Checks what VisibleScene.Walk hands to its sink, in what order and with what world matrix. A
 * test builds a World, walks it and compares the strings that Seen records, one per call, such as
 * "mesh a". The hiding cases first show that an object is met, then apply one change and expect an
 * empty list. Particle cases also step the world, since an effect is met only once it has live
 * particles.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Engine.Tests.Rendering;

public sealed class VisibleSceneTests
{
    private sealed class Seen : IVisibleSink
    {
        public readonly List<string> Names = new();
        public readonly Dictionary<string, Vector3> At = new();

        public void Mesh(MeshRenderer renderer, in Matrix4x4 world) => Add("mesh " + renderer.SceneObject.Name, world);
        public void Sprite(SpriteRenderer renderer, in Matrix4x4 world) => Add("sprite " + renderer.SceneObject.Name, world);
        public void Particles(ParticleEffect effect) => Names.Add("particles " + effect.SceneObject.Name);

        private void Add(string name, in Matrix4x4 world)
        {
            Names.Add(name);
            // The key carries the kind as well as the object name, so a mesh and a sprite on one
            // object keep separate placements.
            At[name] = world.Translation;
        }
    }

    private static readonly Sprite Picture = new("p", 4, 4, new GradientRecipe(Color.White, Color.Black));

    private static List<string> Walk(World world)
    {
        var seen = new Seen();
        VisibleScene.Walk(world, seen);
        return seen.Names;
    }

    [Fact]
    public void MeetsWhatCanBeSeenDepthFirstInComponentOrderWithWorldPlacement()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        a.AddComponent<MeshRenderer>();
        a.AddComponent<SpriteRenderer>().Sprite = Picture;
        var child = world.CreateObject("child", a.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        child.AddComponent<MeshRenderer>();
        // This root is created last, so a breadth-first walk would report it before the child and
        // fail the order check below.
        world.CreateObject("b").AddComponent<MeshRenderer>();
        var seen = new Seen();

        VisibleScene.Walk(world, seen);

        Assert.Equal(["mesh a", "sprite a", "mesh child", "mesh b"], seen.Names);
        // The child's local (0, 2, 0) under a parent at (1, 0, 0) gives (1, 2, 0), so the matrix
        // must include the parent's placement.
        Assert.Equal(new Vector3(1, 2, 0), seen.At["mesh child"]);
    }

    /// <summary>
    /// Each action receives the child object, and the parent case relies on the test having given
    /// it one.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Hidden => new()
    {
        { "inactive object", o => o.SetActive(false) },
        { "inactive parent", o => o.Transform.Parent!.SceneObject.SetActive(false) },
        { "disabled renderer", o => o.GetComponent<MeshRenderer>()!.Enabled = false },
        { "clear colour", o => o.GetComponent<MeshRenderer>()!.Color = Color.Clear },
        { "destroyed object", o => o.World.DestroyImmediate(o) },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void LeavesOutWhatCannotBeSeen(string what, Action<SceneObject> hide)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var o = world.CreateObject("thing", parent.Transform);
        o.AddComponent<MeshRenderer>();
        // Without this check, a walk that met nothing at all would pass every hiding case.
        Assert.Equal(["mesh thing"], Walk(world));

        hide(o);

        Assert.True(Walk(world).Count == 0, what);
    }

    [Fact]
    public void SpritesNeedAPictureParticlesNeedLiveOnesAndTemplatesAreNeverMet()
    {
        var world = new World();
        world.CreateObject("blank").AddComponent<SpriteRenderer>();
        var burst = world.CreateObject("burst").AddComponent<ParticleEffect>();
        burst.BurstCount = 5;
        world.CreateTemplate("template").AddComponent<MeshRenderer>();
        Assert.Empty(Walk(world));

        // The step emits the burst, while the blank sprite still has no picture and the template
        // stays out.
        world.Step();

        Assert.Equal(["particles burst"], Walk(world));
    }

    [Fact]
    public void A_hidden_effect_plays_on_unseen()
    {
        var world = new World();
        var streaks = world.CreateObject("streaks").AddComponent<ParticleEffect>();
        streaks.BurstCount = 5;
        streaks.Loop = true;
        streaks.Hidden = true;
        world.Step();
        Assert.True(streaks.IsPlaying);
        Assert.True(streaks.AliveCount > 0);
        Assert.Empty(Walk(world));
        // No step follows, so the particles now met are those that came to life while the effect
        // was hidden.
        streaks.Hidden = false;
        Assert.Equal(["particles streaks"], Walk(world));
    }
}
