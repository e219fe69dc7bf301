/*
 * Checks the overlap and ray queries of Physics, and the Geometry routines for distance and
 * overlap. The query tests build a scene with PhysicsFixture and call the static Physics methods,
 * which answer from the installed world; results go into a buffer owned by the caller, and the
 * return value says how many slots are filled. The geometry tests need no world and work on
 * WorldShape values directly. Distances are chosen just inside and just outside a limit, so a hit
 * and a miss together pin down the shape.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Engine.Tests.PhysicsTests;

public class QueryTests
{
    /// <summary>Five volumes in a row around the origin; layer 8 for the odd ones, triggers for the first three.</summary>
    private static PhysicsFixture Row()
    {
        var f = new PhysicsFixture();
        // The boxes sit at x = -2 to 2 and reach 0.25 to each side. V1 and V3 are on layer 8, and
        // V3 and V4 are solid, so V3 is the one that is both.
        for (int i = 0; i < 5; i++)
            f.Box("V" + i, new Vector3(i - 2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: i < 3, layer: i % 2 == 1 ? 8 : 0);
        return f;
    }

    /// <summary>
    /// Each row combines the layer mask with the trigger flag. Mask 1 is layer 0, which holds V0,
    /// V2 and V4; leaving out triggers then removes V0 and V2, so V4 remains. A buffer of 2 keeps
    /// the first two names, so the order of the results matters too.
    /// </summary>
    public static TheoryData<string, int, bool, int, string> Filters => new()
    {
        // query, layer mask, include triggers, buffer size, expected names in order
        { "capsule", LayerMask.Everything, true, 32, "V0 V1 V2 V3 V4" },
        { "capsule", 1 << 8, true, 32, "V1 V3" },
        { "capsule", LayerMask.Everything, false, 32, "V3 V4" },
        { "capsule", 1, false, 32, "V4" },
        { "capsule", LayerMask.Everything, true, 2, "V0 V1" },
        { "sphere", LayerMask.Everything, true, 32, "V0 V1 V2 V3 V4" },
        { "sphere", ~(1 << 8), true, 3, "V0 V2 V4" },
        { "box", LayerMask.Everything, false, 32, "V3 V4" },
        { "box", LayerMask.Nothing, true, 32, "" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Overlap_queries_filter_by_layer_and_trigger_flag_and_fill_at_most_the_buffer(string query, int mask, bool triggers, int size, string expected)
    {
        using var f = Row();
        var buffer = new Collider[size];
        // The three shapes reach the whole row: the sphere radius of 2.3 passes the near faces of
        // the outer boxes at 1.75, and the box query takes half extents, so 2.5 reaches them as
        // well.
        int n = query switch
        {
            "capsule" => Physics.OverlapCapsuleNonAlloc(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), 0.1f, buffer, mask, triggers),
            "sphere" => Physics.OverlapSphereNonAlloc(Vector3.Zero, 2.3f, buffer, mask, triggers),
            _ => Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(2.5f, 0.1f, 0.1f), buffer, Quaternion.Identity, mask, triggers),
        };
        // Only the first n slots belong to this query, so the rest of the buffer is left out
        // before the names are read.
        Assert.Equal(expected, string.Join(" ", buffer.Take(n).Select(c => c.Name)));
    }

    [Fact]
    public void Queries_use_the_exact_shapes_not_their_bounds()
    {
        using var f = new PhysicsFixture();
        var diamond = f.Box("Diamond", Vector3.Zero, new Vector3(2, 2, 2));
        diamond.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 45);
        var buffer = new Collider[4];
        // The corner of the bounds at (1.41, 1.41) is far outside the turned box, whose edge is 1.41 from its centre.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(1.2f, 1.2f, 0), 0.2f, buffer));
        // The point lies about 1.2 from the centre and the face is at 1, so the gap of 0.2 is
        // within the radius of 0.25.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0.85f, 0.85f, 0), 0.25f, buffer));
        // A capsule lying just beyond the tip at (0, 1.414) misses; one reaching it hits.
        Assert.Equal(0, Physics.OverlapCapsuleNonAlloc(new Vector3(-2, 1.6f, 0), new Vector3(2, 1.6f, 0), 0.15f, buffer));
        // The capsule's axis passes 0.186 above the tip, so a radius of 0.15 falls short and 0.2
        // reaches it.
        Assert.Equal(1, Physics.OverlapCapsuleNonAlloc(new Vector3(-2, 1.6f, 0), new Vector3(2, 1.6f, 0), 0.2f, buffer));
        // A box turned the same way, just clear of the diamond's face, misses; moved in, hits.
        var turned = MathUtil.FromEuler(0, 0, 45);
        var faceNormal = Vector3.Normalize(new Vector3(1, 1, 0));
        // The face of the diamond is 1 from its centre and the half extent of the query box is
        // 0.5, so they touch at 1.5: 1.55 is clear and 1.45 overlaps.
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(faceNormal * 1.55f, new Vector3(0.5f), buffer, turned));
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(faceNormal * 1.45f, new Vector3(0.5f), buffer, turned));
    }

    [Fact]
    public void Collider_shapes_follow_position_rotation_and_lossy_scale_of_the_hierarchy()
    {
        using var f = new PhysicsFixture();
        var parent = f.Object("Parent", new Vector3(10, 0, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 90);
        var child = new GameObject("Capsule");
        // Keeping local values makes the child take on the parent's turn and scale, which is what
        // this test measures.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        // The height includes the round ends: 2 doubles to 4 around the centre at (10, 2), which
        // gives the span from y = 0 to y = 4.
        capsule.Height = 2f;
        capsule.Direction = CapsuleDirection.X;
        var buffer = new Collider[2];

        // Local +x turns to world +y and doubles: the capsule spans (10, 0) to (10, 4) with radius 0.5.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(10, 4.02f, 0), 0.05f, buffer));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(10, 4.1f, 0), 0.05f, buffer));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(10.45f, 2, 0), 0.01f, buffer));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(10.55f, 2, 0), 0.01f, buffer));

        parent.Transform.LocalPosition = new Vector3(-10, 0, 0);
        // Brings the moved hierarchy into the physics world at once, so the queries below see the
        // new place without a step.
        Physics.SyncTransforms();
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(-10, 2, 0), 0.1f, buffer));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(10, 2, 0), 0.1f, buffer));
    }

    [Fact]
    public void Transforms_moved_by_hand_are_seen_by_queries_in_the_next_phase()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Crate", Vector3.Zero, Vector3.One);
        var buffer = new Collider[2];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer));
        box.Transform.LocalPosition = new Vector3(50, 0, 0);
        // The step picks up the transform change made by hand; after it, the old place must be
        // empty and the new one filled.
        f.Step();
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(50, 0, 0), 0.1f, buffer));
        // Centred on x = 50, the box now spans -50 to 150 and so covers the point at -40, without
        // a step in between.
        box.Size = new Vector3(200, 1, 1); // edits through the collider are seen at once, however large
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(-40, 0, 0), 0.1f, buffer));
    }

    [Fact]
    public void Raycasts_find_the_nearest_hit_all_hits_in_order_and_respect_masks()
    {
        using var f = new PhysicsFixture();
        f.Sphere("Ball", new Vector3(0, 0, 10), 1f);
        f.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), layer: 8);
        var pill = f.Object("Pill", new Vector3(0, 0, 20)).AddComponent<CapsuleCollider>();
        // Stands nearest to the ray's origin, but its layer is outside the default mask, so it
        // must not hide the wall.
        f.Box("Hidden", new Vector3(0, 0, 2), Vector3.One, layer: Layers.IgnoreRaycast);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);

        // Masking out layer 8 removes the wall, and the ball is next, with its near side at 10 − 1
        // = 9.
        Assert.True(Physics.Raycast(ray, out hit, 100f, Physics.DefaultRaycastLayers & ~(1 << 8)));
        Assert.Equal("Ball", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 4);

        var all = Physics.RaycastAll(ray);
        Assert.Equal(new[] { "Wall", "Ball", "Pill" }, all.Select(h => h.Collider.Name));
        Assert.Equal(19.5f, all[2].Distance, 4);
        // AllLayers adds the hidden box to the three hits of the default mask.
        Assert.Equal(4, Physics.RaycastAll(ray, 100f, Physics.AllLayers).Length);
        // The nearest visible surface is at 4.5, beyond the length of 4.
        Assert.False(Physics.Raycast(ray, out _, 4f));
        // Wall and ball were made with the fixture's default and are triggers, so the ray passes
        // through both.
        Assert.True(Physics.Raycast(ray, out hit, 100f, Physics.DefaultRaycastLayers, includeTriggers: false));
        Assert.Equal("Pill", hit.Collider.Name); // the only solid one
        Assert.DoesNotContain(Physics.RaycastAll(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ)), h => h.Collider.Name == "Ball"); // starts inside it
        Assert.True(pill.Raycast(new Ray(new Vector3(5, 0.3f, 20), -Vector3.UnitX), out var side));
        Assert.Equal(4.5f, side.Distance, 4); // the round side
        Assert.True(pill.Raycast(new Ray(new Vector3(5, 0.9f, 20), -Vector3.UnitX), out var cap));
        Assert.Equal(4.7f, cap.Distance, 4); // the cap: x = sqrt(0.5² - 0.4²) = 0.3
    }

    [Fact]
    public void Without_an_installed_world_queries_find_nothing()
    {
        using var host = new GameHost();
        // The collider is running before a world exists, so the install below has to find it
        // rather than hear of its arrival.
        host.Scenes.CreateScene("Bare").CreateObject("Box").AddComponent<BoxCollider>();
        // Without a world, a query reports no hits and doesn't throw.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, new Collider[4]));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _));
        var world = PhysicsWorld.Install(host); // takes in the colliders already running
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, new Collider[4]));
        // Disposed by hand so that the world goes before the host, which the using declaration
        // releases at the end of the method.
        world.Dispose();
    }
}

public class GeometryTests
{
    /// <summary>Reference distance from a segment to a box by dense sampling along the segment.</summary>
    private static float SampledSegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        float best = float.PositiveInfinity;
        // Takes 4001 points including both ends. A sample can't be nearer than the true closest
        // point, so the result is never below the exact distance beyond rounding.
        for (int i = 0; i <= 4000; i++)
            best = MathF.Min(best, Geometry.PointBoxDistanceSquared(Vector3.Lerp(a, b, i / 4000f), box));
        return best;
    }

    [Fact]
    public void Segment_to_box_distance_matches_dense_sampling()
    {
        // The fixed seed repeats the same 300 trials, so a failing trial number can be run again.
        // Adding or reordering calls to Next changes the shapes that follow.
        var random = new Random(7);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (int trial = 0; trial < 300; trial++)
        {
            var rotation = Quaternion.Normalize(new Quaternion(Next(1), Next(1), Next(1), Next(1)));
            // Half extents run from 0.1 to about 2.1, so no box is flat.
            var box = WorldShape.Box(new Vector3(Next(2), Next(2), Next(2)), rotation, new Vector3(0.1f + MathF.Abs(Next(2)), 0.1f + MathF.Abs(Next(2)), 0.1f + MathF.Abs(Next(2))));
            var a = new Vector3(Next(5), Next(5), Next(5));
            var b = new Vector3(Next(5), Next(5), Next(5));
            float exact = MathF.Sqrt(Geometry.SegmentBoxDistanceSquared(a, b, box));
            float sampled = MathF.Sqrt(SampledSegmentBoxDistanceSquared(a, b, box));
            Assert.True(exact <= sampled + 1e-4f, $"trial {trial}: exact {exact} above sampled {sampled}");
            // The end points lie within ±5 per axis, so a segment is at most 17.4 long and samples
            // are at most 0.0044 apart. The nearest sample is then within 0.0022 of the closest
            // point, well under 0.01.
            Assert.True(sampled - exact < 0.01f, $"trial {trial}: exact {exact} far below sampled {sampled}");
        }
    }

    /// <summary>
    /// The half extents are 1, so upright boxes touch at a distance of 2, and a box turned by 45°
    /// touches at 1 + 1.414 = 2.414.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.05f, false)]  // face to face, just apart
    [InlineData(0f, 1.95f, true)]
    [InlineData(45f, 2.3f, true)]   // a turned box reaches out with its corner (1.414)
    [InlineData(45f, 2.45f, false)]
    public void Boxes_overlap_when_their_volumes_meet(float degrees, float distance, bool overlaps)
    {
        var a = WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var b = WorldShape.Box(new Vector3(distance, 0, 0), MathUtil.FromEuler(0, 0, degrees), Vector3.One);
        Assert.Equal(overlaps, Geometry.Overlaps(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(overlaps, Geometry.Overlaps(b, a));
    }

    [Fact]
    public void Boxes_crossed_edge_to_edge_are_separated_only_by_an_edge_axis()
    {
        // Two long thin bars crossing like an X above each other, separated along z only through their edges.
        var a = WorldShape.Box(Vector3.Zero, MathUtil.FromEuler(0, 45, 0), new Vector3(3, 0.1f, 0.1f));
        // Turning about y leaves the bars 0.1 thick to each side in height, so they touch when
        // their centres are 0.2 apart: 0.15 overlaps and 0.25 is clear.
        var near = WorldShape.Box(new Vector3(0, 0.15f, 0), MathUtil.FromEuler(0, -45, 0), new Vector3(3, 0.1f, 0.1f));
        var far = WorldShape.Box(new Vector3(0, 0.25f, 0), MathUtil.FromEuler(0, -45, 0), new Vector3(3, 0.1f, 0.1f));
        Assert.True(Geometry.Overlaps(a, near));
        Assert.False(Geometry.Overlaps(a, far));
    }
}
