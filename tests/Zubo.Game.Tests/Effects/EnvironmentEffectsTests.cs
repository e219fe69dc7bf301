/*
 * Checks the scenery effects of a level, such as parallax, repeating strips, wheels, particles,
 * followers and animated props, by running them on a real host. EffectsBed supplies the host,
 * physics, a scene and a main camera. A test usually builds its objects detached, sets their
 * fields, adds them to the scene and steps frames before it looks at the result. The order matters
 * because components take up their fields when they wake or start. Time is counted in physics
 * steps, so distances and delays can be worked out exactly.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Effects;
using Zubo.Game.Flow;

namespace Zubo.Game.Tests.Effects;

/// <summary>A scene with a main camera on a bare host; one frame is one physics step of 0.02 s.</summary>
public sealed class EffectsBed : IDisposable
{
    /// <summary>
    /// Physics is installed before the scene is made, and the camera gets the main camera tag; no
    /// effect is handed the camera by the tests.
    /// </summary>
    public EffectsBed()
    {
        Host = new GameHost();
        Physics = PhysicsWorld.Install(Host);
        Scene = Host.Scenes.CreateScene("Effects");
        var camera = Scene.CreateObject("Camera");
        // Inside this class Camera is the property holding the camera's transform, so the
        // component type has to be named with its namespace.
        camera.Tag = Engine.Rendering.Camera.MainCameraTag;
        camera.AddComponent<Engine.Rendering.Camera>();
        Camera = camera.Transform;
    }

    public GameHost Host { get; }
    public PhysicsWorld Physics { get; }
    public Scene Scene { get; }
    public Transform Camera { get; }

    /// <summary>An object not yet in the scene (so its authored fields can be set before it wakes).</summary>
    public static GameObject Detached(string name, Transform? parent = null, Vector3? position = null)
    {
        var go = new GameObject(name);
        // The parent is set before the position, so the position given is local to that parent.
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position ?? Vector3.Zero;
        return go;
    }

    public GameObject Add(GameObject go)
    {
        Scene.Add(go);
        return go;
    }

    /// <summary>A box <paramref name="width"/> wide, drawn by a renderer on a new child.</summary>
    public static MeshRenderer Box(string name, Transform parent, float width, Vector3 position)
    {
        // The renderer sits on a child of its own, and the model's single box part gives it a
        // known width.
        var renderer = Detached(name, parent, position).AddComponent<MeshRenderer>();
        var model = new Model { Name = name };
        model.Parts.Add(new ModelPart { shape = PartShape.Box, size = new Vector3(width, 1f, 1f) });
        renderer.Model = model;
        return renderer;
    }

    /// <summary>
    /// Each frame lasts one fixed step, so per-frame and per-physics-step work advance together.
    /// </summary>
    public void Frames(int n) => Host.StepFrames(n, Host.Time.FixedDeltaTime);

    /// <summary>
    /// Rounded to whole frames, as the division may land just beside one: 0.22 s is 11 frames.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Host.Time.FixedDeltaTime));

    public void Dispose() => Host.Dispose();
}

public class EnvironmentEffectsTests
{
    /// <summary>
    /// Compares by distance, since positions built up over many frames carry rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    // ---- Parallax and endless strips

    [Theory]
    [InlineData(0.5f, 1f, 5f, 0f)]     // half the camera's speed sideways, not at all vertically
    [InlineData(1f, 1f, 0f, 0f)]       // fixed in the world
    [InlineData(0f, 0f, 10f, 6f)]      // glued to the camera
    [InlineData(0.3f, 0.2f, 7f, 4.8f)]
    public void A_parallax_layer_moves_by_the_camera_movement_times_one_minus_its_amount(float ax, float ay, float dx, float dy)
    {
        using var bed = new EffectsBed();
        var layer = bed.Add(EffectsBed.Detached("Far", position: new Vector3(0f, 0f, 90f))).Transform;
        var parallax = EffectsBed.Detached("Backdrop").AddComponent<Parallaxing>();
        // The second entry names no background, so the component must cope with an empty one
        // beside the real layer.
        parallax.backgrounds = [new Parallaxing.Backgrounds { background = layer, parralaxAmount = new Vector2(ax, ay) }, new Parallaxing.Backgrounds()];
        bed.Add(parallax.GameObject);
        bed.Camera.Position = new Vector3(20f, 4f, -24f);
        bed.Frames(1);
        // The reference is taken after a frame with the camera already moved away from the origin,
        // so only the next camera movement is measured.
        var before = layer.Position;

        bed.Camera.Position += new Vector3(10f, 6f, 0f);
        bed.Frames(1);

        // With amounts 0.3 and 0.2, a camera movement of (10, 6) gives 10 × 0.7 = 7 and 6 × 0.8 =
        // 4.8.
        Near(new Vector3(dx, dy, 0f), layer.Position - before);
        Assert.Equal(90f, layer.Position.Z);
    }

    [Fact]
    public void A_strip_is_copied_a_width_and_gap_to_either_side_down_to_its_deepest_objects()
    {
        using var bed = new EffectsBed();
        var strip = EffectsBed.Detached("Strip", position: new Vector3(5f, 2f, 40f));
        var repeater = strip.AddComponent<BackGroundRepeater>();
        repeater._distanceBetween = 2f;
        var hills = EffectsBed.Box("Hills", strip.Transform, 10f, Vector3.Zero);
        EffectsBed.Detached("Tree", hills.Transform, new Vector3(1f, 0f, 0f));
        bed.Add(strip);
        bed.Frames(1);

        // The spacing is the width of the drawn box plus the gap, 10 + 2. With the strip at x = 5
        // the copies stand at 5 − 12 = −7 and 5 + 12 = 17.
        Assert.Equal(12f, repeater.Spacing, 3);
        Assert.Equal(["Hills", "Hills_Left", "Hills_Right"], Children(strip.Transform));
        Assert.Equal(-7f, strip.Transform.Find("Hills_Left")!.Position.X, 3);
        Assert.Equal(17f, strip.Transform.Find("Hills_Right")!.Position.X, 3);
        // Every object below it is copied beside itself, so the tree also stands twice more under the original hills.
        Assert.Equal(["Tree", "Tree_Left", "Tree_Right"], Children(hills.Transform));
        // A copy of the hills holds the one tree it was copied with, not the tree's own copies.
        Assert.Equal(["Tree"], Children(strip.Transform.Find("Hills_Left")!));
    }

    [Theory]
    [InlineData(11.9f, 5f)]    // within a spacing of the camera: stays
    [InlineData(12.1f, 17.1f)] // farther: jumps under the camera
    [InlineData(-12.5f, -7.5f)]
    public void A_strip_jumps_back_under_the_camera_only_when_it_is_more_than_a_spacing_away(float cameraOffset, float stripX)
    {
        using var bed = new EffectsBed();
        var strip = EffectsBed.Detached("Strip", position: new Vector3(5f, 2f, 40f));
        strip.AddComponent<BackGroundRepeater>()._distanceBetween = 2f;
        EffectsBed.Box("Hills", strip.Transform, 10f, Vector3.Zero);
        bed.Add(strip);
        // The strip works out its spacing of 10 + 2 = 12 in this frame, before the camera moves
        // off.
        bed.Frames(1);

        // The camera is also raised to 30, which the strip must ignore: it takes over x and keeps
        // its own height and depth.
        bed.Camera.Position = new Vector3(5f + cameraOffset, 30f, -24f);
        bed.Frames(1);

        Near(new Vector3(stripX, 2f, 40f), strip.Transform.Position);
    }

    [Theory]
    [InlineData(0f, -3f)]      // towards its left
    [InlineData(180f, 3f)]     // turned round, its right axis points to −x
    public void A_scrolling_strip_moves_its_speed_per_second_along_its_own_left(float yaw, float dx)
    {
        using var bed = new EffectsBed();
        var strip = EffectsBed.Detached("Flock");
        strip.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
        var repeater = strip.AddComponent<BackGroundRepeater>();
        repeater._scrollSpeed = 3f;
        // The wide gap makes the spacing 101, so the 3 units travelled cannot set off a jump back
        // to the camera.
        repeater._distanceBetween = 100f;
        EffectsBed.Box("Bird", strip.Transform, 1f, Vector3.Zero);
        bed.Add(strip);
        bed.Frames(1);
        var start = strip.Transform.Position;

        bed.Seconds(1f);

        // Fifty frames of 3 × 0.02 = 0.06 add up to 3 units. The looser tolerance allows for their
        // rounding.
        Near(new Vector3(dx, 0f, 0f), strip.Transform.Position - start, 0.01f);
    }

    /// <summary>
    /// Lists direct children in sibling order, so the tests check the order of the copies as well
    /// as their names.
    /// </summary>
    private static List<string> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject.Name).ToList();

    // ---- Wheels

    [Theory]
    [InlineData(0.5f, 1f, -1f, 0f, 0.25f, 90f)]     // a quarter circumference to the left: a quarter turn
    [InlineData(0.5f, 1f, 1f, 0f, 0.25f, -90f)]     // to the right: the other way
    [InlineData(0.5f, 1f, 0f, 1f, 0.25f, 90f)]      // straight up counts as not moving along x
    [InlineData(0.5f, 1f, -0.6f, 0.8f, 0.5f, 180f)] // the whole distance counts, not only the sideways part
    [InlineData(0.5f, 2f, -1f, 0f, 0.25f, 90f)]     // a sphere scaled twice has twice the circumference
    public void A_wheel_turns_a_full_turn_per_circumference_rolled(float radius, float scale, float dirX, float dirY, float circumferences, float degrees)
    {
        using var bed = new EffectsBed();
        var go = EffectsBed.Detached("Wheel");
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<SphereCollider>().Radius = radius;
        var wheel = go.AddComponent<WheelRotation>();
        bed.Add(go);
        bed.Frames(1);
        // The collider's radius is in local units, so the scale counts too: 0.5 at scale 2 rolls
        // like a radius of 1.
        float circumference = 2f * MathF.PI * radius * scale;
        Assert.Equal(circumference, wheel.Circumference, 4);

        var direction = Vector3.Normalize(new Vector3(dirX, dirY, 0f));
        // The way is split over ten frames because the wheel turns by what it moved since the last
        // frame; a quarter turn is 9° in each.
        const int steps = 10;
        for (int i = 0; i < steps; i++)
        {
            go.Transform.Position += direction * (circumferences * circumference / steps);
            bed.Frames(1);
        }

        var expected = MathUtil.FromEuler(0f, degrees, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A quarter
        // turn the wrong way would give 0 here.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.LocalRotation)) > 0.9999f,
            $"expected {degrees}° about y, was {go.Transform.LocalRotation}");
    }

    // ---- Particles

    /// <summary>A particle system that plays a short burst when asked.</summary>
    private static ParticleSystem Burst(GameObject go)
    {
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.1f;
        particles.EmissionRate = 0f;
        return particles;
    }

    [Theory]
    [InlineData(3f, 1f, new[] { 1f, 4f, 7f })]
    [InlineData(2f, 0.5f, new[] { 0.5f, 2.5f, 4.5f, 6.5f, 8.5f })]
    [InlineData(3f, 3f, new float[0])]      // the interval is never reached
    public void Particles_over_time_play_once_a_cycle_an_interval_into_it(float length, float interval, float[] expected)
    {
        using var bed = new EffectsBed();
        var go = EffectsBed.Detached("Leaves");
        var particles = Burst(go);
        var player = go.AddComponent<PlayParticlesOverTime>();
        player.length = length;
        player.interval = interval;
        player.particles = [particles];
        bed.Add(go);

        var started = new List<float>();
        bool was = false;
        for (int i = 0; i < 490; i++)   // 9.8 seconds
        {
            bed.Frames(1);
            // Notes only the change from stopped to playing, so a run lasting several frames
            // counts once.
            if (particles.IsPlaying && !was) started.Add(bed.Host.Time.FixedTime);
            was = particles.IsPlaying;
        }

        // With length 3 and interval 1 the starts fall at 1, 4 and 7; the next would be at 10,
        // after the 9.8 s have ended.
        Assert.Equal(expected.Length, started.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(started[i] - expected[i], 0f, 0.021f);
    }

    [Fact]
    public void Particles_at_a_volume_play_while_something_is_inside_and_stop_when_it_leaves()
    {
        using var bed = new EffectsBed();
        var bush = EffectsBed.Detached("Bush");
        bush.AddComponent<BoxCollider>().IsTrigger = true;
        var leaves = Burst(bush);
        // Looping keeps the effect from running out by itself, so its stop can be put down to the
        // ball leaving.
        leaves.Looping = true;
        bush.AddComponent<PlayParticlesAtCollision>().particles = [leaves];
        bed.Add(bush);
        var ball = EffectsBed.Detached("Ball", position: new Vector3(-3f, 0f, 0f));
        var body = ball.AddComponent<Rigidbody>();
        // A kinematic body goes where MovePosition sends it, so the ball enters and leaves in
        // known frames.
        body.IsKinematic = true;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        bed.Add(ball);
        bed.Frames(2);
        Assert.False(leaves.IsPlaying);

        body.MovePosition(Vector3.Zero);
        bed.Frames(2);
        Assert.True(leaves.IsPlaying);

        body.MovePosition(new Vector3(3f, 0f, 0f));
        bed.Frames(2);
        Assert.False(leaves.IsEmitting);
    }

    [Theory]
    [InlineData(0f, 10f, 10)]     // no pull: the particles stay and live on
    [InlineData(0.05f, 9.5f, 10)] // a twentieth of the way each frame: still more than a unit away after half a second
    [InlineData(0.5f, 5f, 0)]     // half the way each frame: within a unit by the fourth, then a tenth of a second to live
    [InlineData(1f, 0f, 0)]       // there at once
    public void Attracted_particles_move_their_eased_share_of_the_way_and_die_soon_after_arriving(float pull, float distanceAfterOneFrame, int aliveAfterHalfASecond)
    {
        using var bed = new EffectsBed();
        var go = EffectsBed.Detached("Sparkles");
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.EmissionRate = 0f;
        particles.Shape = ParticleShape.Point;
        particles.StartSpeed = new FloatRange(0f, 0f);
        // Standing still with ten seconds to live, the particles move or die within this test only
        // through the attractor.
        particles.StartLifetime = new FloatRange(10f, 10f);
        var target = bed.Add(EffectsBed.Detached("Counter", position: new Vector3(10f, 0f, 0f))).Transform;
        var attractor = go.AddComponent<ParticleAttractor>();
        attractor._particleSystems = [particles];
        attractor._target = target;
        // A constant curve makes the pull the same at every moment, so each frame leaves (1 −
        // pull) of the distance: with 0.05, 10 becomes 9.5.
        attractor._easing = AnimationCurve.Constant(0f, 1f, pull);
        bed.Add(go);
        particles.Emit(10);

        bed.Frames(1);
        Assert.All(particles.Particles.ToArray(), p => Assert.Equal(distanceAfterOneFrame, Vector3.Distance(p.Position, target.Position), 3));

        bed.Seconds(0.5f);
        // After 26 frames in all, a pull of 0.05 leaves about 10 × 0.95^26 = 2.6 units, so those
        // particles have not arrived and all ten live.
        Assert.Equal(aliveAfterHalfASecond, particles.ParticleCount);
    }

    // ---- Followers, children and attachments

    [Theory]
    [InlineData(true, false, false, true, 11f, 2f, 3f)]   // x only, keeping its start offset
    [InlineData(true, true, true, false, 10f, 20f, 30f)]  // every axis, sitting on the target
    [InlineData(false, true, false, true, 1f, 22f, 3f)]
    public void A_follower_takes_the_targets_coordinates_on_the_axes_it_follows(bool x, bool y, bool z, bool useStart, float ex, float ey, float ez)
    {
        using var bed = new EffectsBed();
        var target = bed.Add(EffectsBed.Detached("Target")).Transform;
        var go = EffectsBed.Detached("Follower", position: new Vector3(1f, 2f, 3f));
        var follow = go.AddComponent<FollowObject>();
        follow.target = target;
        (follow.followAxisX, follow.followAxisY, follow.followAxisZ) = (x, y, z);
        follow.followPosition = true;
        follow.useStartPosition = useStart;
        follow.followRotation = true;
        bed.Add(go);
        // In this frame the target is still at the origin, so the start offset becomes the
        // follower's own position (1, 2, 3).
        bed.Frames(1);

        target.Position = new Vector3(10f, 20f, 30f);
        target.Rotation = MathUtil.FromEuler(0f, 0f, 45f);
        bed.Frames(3);

        // Following x with the offset gives 10 + 1 = 11, and y gives 20 + 2 = 22; an axis not
        // followed keeps its old value.
        Near(new Vector3(ex, ey, ez), go.Transform.Position);
        // The rotation is followed whichever axes are chosen for the position.
        Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, go.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Children_shown_one_by_one_a_delay_apart_are_hidden_again_when_the_level_starts()
    {
        using var bed = new EffectsBed();
        var go = EffectsBed.Detached("Stars");
        var shower = go.AddComponent<ActivateChildrenDelayed>();
        shower._childDelay = 0.2f;
        var stars = Enumerable.Range(1, 3).Select(i => EffectsBed.Detached($"Star {i}", go.Transform)).ToArray();
        foreach (var star in stars) star.SetActive(false);
        bed.Add(go);
        bed.Frames(1);

        shower.Show();
        // The first star appears within Show itself, without a frame being stepped.
        Assert.Equal([true, false, false], stars.Select(s => s.ActiveSelf));
        // The stars are due at 0, 0.2 and 0.4 s, so after 0.22 s the second is out and the third
        // is not.
        bed.Seconds(0.22f);
        Assert.Equal([true, true, false], stars.Select(s => s.ActiveSelf));

        Signals.Get<Signal_LevelInit>().Dispatch();
        Assert.All(stars, s => Assert.False(s.ActiveSelf));
        // The third star would have been due in this second, so staying hidden shows that the
        // signal also ended the running sequence.
        bed.Seconds(1f);
        Assert.All(stars, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void Children_authored_inactive_are_switched_on_when_their_parent_plays()
    {
        using var bed = new EffectsBed();
        var go = EffectsBed.Detached("Props");
        go.AddComponent<ActivateChildrenOnPlay>();
        var props = Enumerable.Range(1, 3).Select(i => EffectsBed.Detached($"Prop {i}", go.Transform)).ToArray();
        foreach (var prop in props) prop.SetActive(false);

        // No frame is stepped afterwards: the children must be active as soon as the parent enters
        // the scene.
        bed.Add(go);

        Assert.All(props, p => Assert.True(p.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(true, 4f, 0f)]     // keeps its place in the world
    [InlineData(false, 14f, 0f)]   // keeps its place under the new parent
    public void An_object_attaches_itself_to_its_parent_when_it_plays(bool worldPositionStays, float x, float y)
    {
        using var bed = new EffectsBed();
        var parent = bed.Add(EffectsBed.Detached("Cart", position: new Vector3(10f, 0f, 0f))).Transform;
        var go = EffectsBed.Detached("Lamp", position: new Vector3(4f, 0f, 0f));
        var attach = go.AddComponent<AttachOnPlay>();
        attach._parent = parent;
        attach._worldPositionStays = worldPositionStays;
        bed.Add(go);
        bed.Frames(1);

        Assert.Same(parent, go.Transform.Parent);
        // The cart is at x = 10 and the lamp at 4. Kept in the world it stays at 4; kept as a
        // local position it ends at 10 + 4 = 14.
        Near(new Vector3(x, y, 0f), go.Transform.Position);
    }

    // ---- Animation, sprites and materials

    [Fact]
    public void A_prop_animation_plays_at_its_own_speed_and_its_idle_clip_at_the_normal_one()
    {
        using var bed = new EffectsBed();
        var controller = new AnimatorController { Name = "Sway" };
        controller.States.Add(new AnimatorState { name = "Still" });
        controller.States.Add(new AnimatorState { name = "Sway" });
        // Sway is also the default state, so it plays from the start and the first check is about
        // the speed alone.
        controller.DefaultState = "Sway";
        var go = EffectsBed.Detached("Fern");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var play = go.AddComponent<PlayAnimation>();
        play.anim = animator;
        play.animClipName = "Sway";
        play.idleClipName = "Still";
        play.animationSpeed = 0.7f;
        bed.Add(go);
        bed.Frames(1);
        Assert.Equal(0.7f, animator.Speed);

        play.StopAnimation();
        bed.Frames(1);
        Assert.True(animator.IsInState("Still"));
        // The speed belongs to the animator and not to a clip, so it has to be set back for the
        // idle clip and again on restart.
        Assert.Equal(1f, animator.Speed);

        play.StartAnimation();
        bed.Frames(1);
        Assert.True(animator.IsInState("Sway"));
        Assert.Equal(0.7f, animator.Speed);
    }

    [Fact]
    public void A_sprite_flip_book_turns_its_pages_while_animating_and_stops_on_the_first()
    {
        using var bed = new EffectsBed();
        var sprites = Enumerable.Range(0, 4).Select(i => new Sprite { Name = $"Frame {i}" }).ToArray();
        var go = EffectsBed.Detached("Spinner");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var book = go.AddComponent<SpriteAnimator>();
        book.spritesImages = sprites;
        book.fps = 10f;
        bed.Add(go);
        bed.Frames(5);
        // Time alone must not turn pages: until StartAnimator is called the image is left
        // untouched.
        Assert.Null(image.Sprite);

        book.StartAnimator();
        var seen = new HashSet<string>();
        // At 10 pages a second a page lasts five frames, so 30 frames turn about six pages and
        // pass through all four sprites.
        for (int i = 0; i < 30; i++)
        {
            bed.Frames(1);
            seen.Add(image.Sprite!.Name);
        }
        Assert.Equal(4, seen.Count);

        book.DisableSpriteAnimator();
        // Ten frames would be enough for two more pages, so the first sprite staying put shows
        // that the book has stopped.
        bed.Frames(10);
        Assert.Equal("Frame 0", image.Sprite!.Name);
        Assert.False(book.animating);
    }

    [Fact]
    public void A_material_changer_lights_only_its_own_renderer()
    {
        using var bed = new EffectsBed();
        var glass = new Material { Name = "Glass" };
        var model = new Model { Name = "Pane" };
        model.Parts.Add(new ModelPart { material = glass });
        var lit = EffectsBed.Detached("Lit").AddComponent<MeshRenderer>();
        // Both renderers use this one model and so start from the same material.
        lit.Model = model;
        var changer = lit.GameObject.AddComponent<SimpleMaterialChanger>();
        changer.emissionColor = new Color(1f, 0.5f, 0f, 1f);
        var plain = EffectsBed.Detached("Plain").AddComponent<MeshRenderer>();
        plain.Model = model;
        bed.Add(lit.GameObject);
        bed.Add(plain.GameObject);

        // The colour is in place once the objects are added; no frame has to run first.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), lit.Material.EmissionColor);
        Assert.Equal(glass.EmissionColor, plain.SharedMaterial!.EmissionColor);
        Assert.Same(glass, plain.SharedMaterial);
    }
}
