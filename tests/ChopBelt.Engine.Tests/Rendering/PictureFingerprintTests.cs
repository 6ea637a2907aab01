/*
 * Checks that PictureFingerprint.Of turns what a World shows into a number that stays the same
 * while nothing visible changes and differs once something does. Still builds a small scene with
 * 3D objects and UI in one World and steps it once. Changes lists named edits to that scene, and
 * the theory runs them one at a time, comparing the number before and after. A last test holds the
 * calculation to zero allocations.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Tests.UI;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.Rendering;

public sealed class PictureFingerprintTests
{
    /// <summary>
    /// Both sprites have the same size and gradient and differ only in name, so swapping them must
    /// be noticed even though the pixels would match.
    /// </summary>
    private static readonly Sprite Picture = new("p", 4, 4, new GradientRecipe(Color.White, Color.Black));
    private static readonly Sprite Other = new("q", 4, 4, new GradientRecipe(Color.White, Color.Black));

    /// <summary>A camera, a light, a mesh, a sprite, and a panel with a label and a button.</summary>
    public sealed class Still
    {
        /// <summary>
        /// The class is public because the public Changes property and the theory's signature name
        /// it in their types.
        /// </summary>
        internal Still()
        {
            Ui = new UiScene();
            World.CreateObject("camera").AddComponent<Camera>();
            World.CreateObject("sun").AddComponent<DirectionalLight>();
            Mesh = World.CreateObject("box").AddComponent<MeshRenderer>();
            Sprite = World.CreateObject("sprite").AddComponent<SpriteRenderer>();
            Sprite.Sprite = Picture;
            var panel = Ui.Widget("panel", Ui.Root, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
            Image = panel.SceneObject.AddComponent<Image>();
            Label = Ui.Widget("label", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 40)).SceneObject.AddComponent<Label>();
            Label.Text = "PAUSED";
            Button = Ui.ButtonAt("resume", panel.Transform, new Vector2(0.5f, 1f), new Vector2(80, 30));
            // One step before any measurement, so that components starting up are not mistaken for
            // a change in the picture.
            World.Step();
        }

        internal UiScene Ui { get; }
        public World World => Ui.World;
        public MeshRenderer Mesh { get; }
        public SpriteRenderer Sprite { get; }
        public Image Image { get; }
        public Label Label { get; }
        public Button Button { get; }
    }

    [Fact]
    public void A_world_where_nothing_moves_keeps_its_fingerprint_step_after_step()
    {
        var still = new Still();
        var fingerprint = new PictureFingerprint();
        ulong first = fingerprint.Of(still.World);

        for (int i = 0; i < 30; i++) still.World.Step();

        Assert.Equal(first, fingerprint.Of(still.World));
        // A new instance must give the same number, so the result cannot depend on what an
        // instance has seen before.
        Assert.Equal(first, new PictureFingerprint().Of(still.World));
    }

    /// <summary>
    /// The edits are delegates run on a Still built for that case, so none of them builds on
    /// another. They go down to a mesh shift of 0.001, which must still count.
    /// </summary>
    public static TheoryData<string, Action<Still>> Changes => new()
    {
        { "a mesh moves", s => s.Mesh.Transform.LocalPosition += new Vector3(0.001f, 0, 0) },
        { "a parent turns", s => s.World.Find("box")!.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0) },
        { "a mesh changes colour", s => s.Mesh.Color = Color.Black },
        { "a mesh changes shape", s => s.Mesh.Shape = MeshShape.Sphere },
        { "a mesh turns unlit", s => s.Mesh.Unlit = true },
        { "a mesh is hidden", s => s.Mesh.SceneObject.SetActive(false) },
        { "a new mesh appears", s => s.World.CreateObject("another").AddComponent<MeshRenderer>() },
        { "a sprite changes picture", s => s.Sprite.Sprite = Other },
        { "a sprite fades", s => s.Sprite.Color = Color.White.WithAlpha(0.5f) },
        { "the camera moves", s => s.World.Find("camera")!.Transform.LocalPosition = new Vector3(0, 1, 0) },
        { "the camera zooms", s => s.World.Find("camera")!.GetComponent<Camera>()!.FieldOfView = 40 },
        { "the light turns", s => s.World.Find("sun")!.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.2f, 0) },
        { "the fog thickens", s => s.World.Render.FogEnd = 20 },
        { "the sky changes", s => s.World.Render.ClearColor = Color.Black },
        { "a label's text changes", s => s.Label.Text = "PAUSE" },
        { "a label changes colour", s => s.Label.Color = Color.Black },
        { "an image fills less", s => { s.Image.Fill = FillKind.Horizontal; s.Image.FillAmount = 0.5f; } },
        { "an image takes a sprite", s => s.Image.Sprite = Picture },
        { "a button greys out", s => s.Button.Interactable = false },
        { "a panel closes", s => s.Image.SceneObject.SetActive(false) },
        { "a widget moves", s => s.Label.SceneObject.GetComponent<RectTransform>()!.Offset = new Vector2(3, 0) },
        { "the window resizes", s => s.World.Ui.SetScreenSize(800, 600) },
        { "particles fly", s => s.World.CreateObject("burst").AddComponent<ParticleEffect>().Play() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Anything_the_picture_shows_changes_the_fingerprint(string change, Action<Still> apply)
    {
        var still = new Still();
        var fingerprint = new PictureFingerprint();
        ulong before = fingerprint.Of(still.World);

        apply(still);
        // Some edits need a step to show, such as particles, which are born during one. Stepping
        // alone leaves the number unchanged, as the test above proves, so a difference comes from
        // the edit.
        still.World.Step();

        // The name is passed as the message so that a failure says which edit went unnoticed.
        Assert.True(before != fingerprint.Of(still.World), change);
    }

    [Fact]
    public void Taking_the_fingerprint_allocates_nothing()
    {
        var still = new Still();
        var fingerprint = new PictureFingerprint();
        // A first call outside the measurement, so one-time set-up such as growing buffers is not
        // counted.
        fingerprint.Of(still.World);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred calls also catch an allocation that happens only now and then.
        for (int i = 0; i < 100; i++) fingerprint.Of(still.World);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
