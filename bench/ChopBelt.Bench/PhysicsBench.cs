using System.Diagnostics;
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;

namespace ChopBelt.Bench;

/// <summary>
/// One frame of physics: 150 kinematic slices riding past a cut-zone trigger (entering and leaving it all the
/// time) and 60 dynamic boxes dropped onto a floor, picked up and dropped again every two seconds. Also the
/// managed bytes of the first drop's frames in a fresh world with Jitter's pools prepared up front: the frames
/// after the one the boxes were made in, where they first touch the floor and each other.
/// </summary>
internal static class PhysicsBench
{
    private const int Riders = 150;
    private const int Droppers = 60;
    private const int DropFrames = 120;

    /// <summary>Moves a kinematic slice along the belt and wraps it round.</summary>
    private sealed class Rider : Component, IUpdatable
    {
        public void Update()
        {
            var p = Transform.Position;
            p.X -= 0.05f;
            if (p.X < -7.5f) p.X += 15f;
            Transform.Position = p;
        }
    }

    /// <summary>Lifts its dynamic box back up at the start of every drop cycle.</summary>
    private sealed class Dropper : Component, IUpdatable
    {
        public Vector3 Home;
        public void Update()
        {
            if (Clock.FrameCount % DropFrames != 0) return;
            Transform.Position = Home;
            Transform.Rotation = Quaternion.Identity;
            GetBody().Velocity = Vector3.Zero;
            GetBody().AngularVelocity = Vector3.Zero;
        }

        private RigidBody GetBody() => SceneObject.GetComponent<RigidBody>()!;
    }

    private static int _hits;

    private sealed class CutZone : Component
    {
        public override void OnTriggerEnter(BoxCollider other) => _hits++;
    }

    public static int Run(string[] args)
    {
        var world = new World();
        world.Physics.PrepareContacts();
        world.RegisterScene("bench", Build);
        world.LoadScene("bench");
        world.Step(); // the bodies join the simulation
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < DropFrames; i++) world.Step();
        long firstDrop = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < 2 * DropFrames; i++) world.Step(); // warm up

        _hits = 0;
        var t = FrameTiming.Measure(world, 12 * DropFrames);
        Console.WriteLine($"physics: median_us={t.MedianUs:0.0} p99_us={t.P99Us:0.0} bytes_per_frame={t.BytesPerFrame:0.00} trigger_enters={_hits} first_drop_bytes={firstDrop}");
        return 0;
    }

    private static void Build(World w)
    {
        var zone = w.CreateObject("cut zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(0.3f, 1f, 1f);
        zone.AddComponent<CutZone>();

        var floor = w.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 6);

        for (int i = 0; i < Riders; i++)
        {
            var o = w.CreateObject("slice" + i);
            o.Transform.Position = new Vector3(-7.5f + i * 0.1f, 0.5f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.4f, 0.4f);
            o.AddComponent<RigidBody>();
            o.AddComponent<Rider>();
        }

        for (int i = 0; i < Droppers; i++)
        {
            var o = w.CreateObject("box" + i);
            var home = new Vector3(-3f + (i % 10) * 0.6f, 1f + (i / 10) * 0.5f, 4f + (i % 3) * 0.5f);
            o.Transform.Position = home;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.25f);
            o.AddComponent<RigidBody>().IsKinematic = false;
            o.AddComponent<Dropper>().Home = home;
        }
    }
}
