/*
 * Builds a seeded level in a headless host and times whole physics steps, first with the crates
 * and then without them, followed by capsule queries and transform syncing on their own.
 * BenchmarkDriver supplies the load: in each physics step it queries around the ape and the
 * barrels, moves the ape on and periodically restacks the crates. Run and the driver share the
 * crate array, the random generator and the public counters, from which Run prints averages.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Benchmarks;

/// <summary>
/// One physics step of a busy level: 1,000 trigger volumes (boxes, spheres, capsules) along 1,000
/// units of level, a kinematic ape flying through them at one unit per step, 60 capsule queries
/// per step (the ape's surf search and 59 barrels' hazard checks) and 20 dynamic crates on solid
/// ground, stacked into a wall and burst apart again every 3 seconds (as a secret wall is).
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    public void Run()
    {
        using var host = new GameHost();
        var world = PhysicsWorld.Install(host);
        var scene = host.Scenes.CreateScene("Physics Benchmark");
        // The fixed seed repeats the same layout on each run. Volumes and barrels draw from this
        // one generator in turn, so an added or removed draw shifts everything placed after it.
        var random = new Random(1);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        for (int i = 0; i < 1000; i++)
        {
            var go = scene.CreateObject("Volume " + i);
            go.Transform.LocalPosition = new Vector3(i + Range(-0.5f, 0.5f), Range(-8f, 8f), 0f);
            go.Transform.LocalRotation = MathUtil.FromEuler(0, 0, Range(0f, 360f));
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            switch (c)
            {
                case BoxCollider box: box.Size = new Vector3(Range(0.5f, 3f), Range(0.5f, 3f), 1f); break;
                case SphereCollider sphere: sphere.Radius = Range(0.25f, 1.5f); break;
                // The smallest height drawn, 1.5, is not below twice the largest radius, 0.75.
                case CapsuleCollider capsule: capsule.Radius = Range(0.25f, 0.75f); capsule.Height = Range(1.5f, 4f); break;
            }
            c.IsTrigger = true;
        }

        var ground = scene.CreateObject("Ground");
        // The centre is at -20.5 and the box is 1 high, so the top surface lies at y = -20, half a
        // unit below the centres of the lowest crates.
        ground.Transform.LocalPosition = new Vector3(500f, -20.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 20f);
        var crates = new Rigidbody[20];
        for (int i = 0; i < crates.Length; i++)
        {
            var go = scene.CreateObject("Crate " + i);
            go.Transform.LocalPosition = WallPlace(i);
            go.AddComponent<BoxCollider>();
            crates[i] = go.AddComponent<Rigidbody>();
        }

        var ape = scene.CreateObject("Ape");
        ape.AddComponent<SphereCollider>().IsTrigger = true;
        var body = ape.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var driver = ape.AddComponent<BenchmarkDriver>();
        // Has to happen before the first frame: until then the driver has no body and an empty
        // crate array, and its physics-step hook uses both.
        driver.Setup(body, crates, random);

        // The scene adds 1,022 colliders (1,000 volumes, the ground, 20 crates and the ape) and 21
        // bodies (the crates and the ape).
        Console.WriteLine($"{world.ColliderCount} colliders, {world.BodyCount} bodies, grid cells of {world.CellSize} units");
        // The ape needs 1,001 steps for a lap, so 1,200 warm-up steps take it past every volume
        // once before timing starts.
        Measure.Print("physics step (frame with one step: 60 capsule queries, ape sweep, 20 crates)", 1200, 3000, () => host.Frame(host.Time.FixedDeltaTime));
        // The counters include the warm-up steps. These averages must be printed before Steps is
        // set back to zero below, because Contacts and Hits keep running.
        Console.WriteLine($"trigger contacts per step of the ape: {driver.Contacts / (double)driver.Steps:0.0}, query hits per step: {driver.Hits / (double)driver.Steps:0.0}");

        // With the first crate inactive, the driver also stops restacking and bursting the wall.
        foreach (var crate in crates) crate.GameObject.SetActive(false);
        driver.Steps = 0;
        Measure.Print("the same step without the crates (our part: queries, sweep, contacts)", 200, 3000, () => host.Frame(host.Time.FixedDeltaTime));

        var buffer = new Collider[32];
        Measure.Print("60 capsule queries alone", 500, 3000, () =>
        {
            for (int q = 0; q < 60; q++)
                Physics.OverlapCapsuleNonAlloc(new Vector3(q * 16.5f, 0.2f, 0), new Vector3(q * 16.5f, 0.6f, 0), 0.8f, buffer);
        });
        Measure.Print("catching up with transforms (1,022 colliders, none moved)", 500, 3000, world.SyncTransforms);
        world.Dispose();
    }

    /// <summary>
    /// Five crates to a row, with integer division giving the row: crate 7 is in column 2 of row 1,
    /// at (42.2, -18.45, 0). The 20 crates fill four rows.
    /// </summary>
    private static Vector3 WallPlace(int i) => new(40f + i % 5 * 1.1f, -19.5f + i / 5 * 1.05f, 0f);

    /// <summary>Flies the ape, runs the queries and bursts the crates, as game components would in their physics-step hooks.</summary>
    private sealed class BenchmarkDriver : Component, ITriggerHandler
    {
        private readonly Collider[] _buffer = new Collider[32];
        private Rigidbody _body = null!;
        private Rigidbody[] _crates = [];
        private Vector3[] _barrels = [];
        private float _x;

        public long Steps, Contacts, Hits;

        public void Setup(Rigidbody body, Rigidbody[] crates, Random random)
        {
            _body = body;
            _crates = crates;
            _barrels = new Vector3[59];
            // Barrels stand 17 units apart, from x = 3 to x = 989, at heights between -8 and 8.
            for (int i = 0; i < _barrels.Length; i++) _barrels[i] = new Vector3(i * 17f + 3f, (float)random.NextDouble() * 16f - 8f, 0f);
        }

        public void OnTriggerEnter(Collider other) => Contacts++;

        protected override void FixedUpdate()
        {
            Steps++;
            var p = _body.Position;
            // Surf search of the ape, then each barrel's hazard check.
            Hits += Physics.OverlapCapsuleNonAlloc(p + new Vector3(0, 1.5f, 0), p + new Vector3(0, -9f, 0), 3f, _buffer);
            for (int i = 0; i < _barrels.Length; i++)
                Hits += Physics.OverlapCapsuleNonAlloc(_barrels[i] - new Vector3(0, 0.2f, 0), _barrels[i] + new Vector3(0, 0.2f, 0), 0.8f, _buffer);

            _x += 1f;
            // After x = 1000 the position is set directly, so the return to the start is not
            // requested as a move back across the whole level.
            if (_x > 1000f)
            {
                _x = 0f;
                _body.Position = new Vector3(0f, 0f, 0f);
            }
            else _body.MovePosition(new Vector3(_x, MathF.Sin(_x * 0.05f) * 6f, 0f));

            // Steps is raised at the top of the hook, so the first burst comes in the very first
            // step and the next in step 151.
            if (Steps % 150 == 1 && _crates[0].IsActiveAndEnabled)
                for (int i = 0; i < _crates.Length; i++)
                {
                    // Restacking first makes every burst start from the same wall. The blast point
                    // lies beneath it, as the columns run from x = 40 to 44.4.
                    _crates[i].ResetPose(WallPlace(i), Quaternion.Identity);
                    _crates[i].AddExplosionForce(12f, new Vector3(42f, -21f, 0f), 10f, 2f, ForceMode.Impulse);
                }
        }
    }
}
