/*
 * Checks how touches become the Pressed, Down, Released and Up flags, and what the ape's balloons
 * and a UI canvas make of them. In a frame the physics steps run before the input is read, so a
 * touch sets the flags at the end of its frame and the first physics step of a later frame sees
 * them. Pressed and Released last until one physics step has seen them, while Down and Up persist.
 * The balloon tests put the ape inside a trigger volume first and tap afterwards, since a tap acts
 * on the ape held in PlayerInside.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Core;

namespace Zubo.Game.Tests.Ape;

public class PlayerInputTests
{
    /// <summary>Records what each physics step sees of the input.</summary>
    private sealed class StepProbe : Component
    {
        public PlayerInput? Input;
        /// <summary>
        /// One entry for each physics step, not for each frame, so the index tells which step saw
        /// which flags.
        /// </summary>
        public readonly List<PlayerInput.Flag> Seen = new();

        protected override void FixedUpdate() => Seen.Add(Input!.Flags);
    }

    private static StepProbe Probe(ApeFixture f)
    {
        var probe = f.Scene.CreateObject("Probe").AddComponent<StepProbe>();
        // Input must be set before the first step, because FixedUpdate reads it without a null
        // check. The entry from that step is then dropped, so Seen[0] belongs to the test's own
        // first step.
        probe.Input = f.Input;
        f.Step();
        probe.Seen.Clear();
        return probe;
    }

    [Fact]
    public void Of_three_physics_steps_in_one_frame_only_the_first_sees_a_press()
    {
        using var f = new ApeFixture();
        var probe = Probe(f);
        f.Host.Input.Press(ApeFixture.ScreenCentre);
        f.Step();
        Assert.True(f.Input.Pressed && f.Input.Down);

        // One long frame that holds three physics steps. With the step of the frame before, that
        // makes four entries: no press yet, then Pressed with Down, then Down twice.
        f.Host.Frame(3 * f.Host.Time.FixedDeltaTime);

        Assert.Equal(4, probe.Seen.Count);
        Assert.Equal(PlayerInput.Flag.None, probe.Seen[0] & PlayerInput.Flag.Pressed);
        Assert.Equal(PlayerInput.Flag.Pressed | PlayerInput.Flag.Down, probe.Seen[1]);
        Assert.Equal(PlayerInput.Flag.Down, probe.Seen[2]);
        Assert.Equal(PlayerInput.Flag.Down, probe.Seen[3]);
    }

    [Fact]
    public void A_press_waits_through_frames_without_physics_steps_and_arrives_with_its_release()
    {
        using var f = new ApeFixture();
        var probe = Probe(f);
        // At time scale 0 frames still run and read the input, but no physics step does. The press
        // and the release must therefore pile up; clearing them at the end of each frame would
        // lose the tap.
        f.Host.Time.TimeScale = 0f;
        f.Host.Input.Press(ApeFixture.ScreenCentre);
        f.Step();
        f.Host.Input.Release();
        f.Step();
        Assert.Empty(probe.Seen);

        f.Host.Time.TimeScale = 1f;
        f.Step(2);

        Assert.Equal(PlayerInput.Flag.Pressed | PlayerInput.Flag.Released | PlayerInput.Flag.Up, probe.Seen[0]);
        Assert.Equal(PlayerInput.Flag.Up, probe.Seen[1]);
    }

    /// <summary>
    /// The rows fit a border of 10 × dpi / 160 that never drops below 10: 480 gives 30, while 96
    /// would give 6 and stays at 10.
    /// </summary>
    [Theory]
    [InlineData(160f, 10)]
    [InlineData(96f, 10)]
    [InlineData(480f, 30)]
    public void Presses_within_the_border_are_ignored_but_releases_count_anywhere(float dpi, int border)
    {
        using var f = new ApeFixture();
        f.Host.Screen.Dpi = dpi;
        // The area belongs to the type and not to one instance, and a step must run after the DPI
        // change before it is read.
        f.Step();
        Assert.Equal(new Rect(border, border, 1280 - 2 * border, 720 - 2 * border), PlayerInput.TouchDetectArea);
        Assert.Equal(PlayerInput.TouchDetectArea, YieldExt.TouchDetectArea!());

        // One pixel outside the area, 9 for a border of 10. The press at exactly 10 further down
        // counts, so the edge itself belongs to the area.
        f.Host.Input.Press(new Vector2(border - 1, 300));
        f.Step();
        Assert.False(f.Input.Pressed || f.Input.Down);

        // The press was ignored, yet its release still sets Up and Released, so a reader may see a
        // release that no press came before.
        f.Host.Input.Release();
        f.Step();
        Assert.True(f.Input.Up && f.Input.Released);

        f.Host.Input.Press(new Vector2(border, 300));
        f.Step();
        Assert.True(f.Input.Pressed && f.Input.Down);
    }

    [Fact]
    public void A_second_finger_presses_again_and_lifting_either_finger_clears_down()
    {
        using var f = new ApeFixture();
        var probe = Probe(f);
        f.Host.Input.Press(ApeFixture.ScreenCentre, finger: 0);
        f.Step(2);
        f.Host.Input.Press(ApeFixture.ScreenCentre + new Vector2(100, 0), finger: 1);
        f.Step(2);
        f.Host.Input.Release(finger: 0);
        f.Step(2);

        // Each action shows in the second of its two steps, hence the odd indexes: 1 for the first
        // finger, 3 for the second, 5 for the lift.
        Assert.Equal(PlayerInput.Flag.Pressed | PlayerInput.Flag.Down, probe.Seen[1]);
        Assert.Equal(PlayerInput.Flag.Pressed | PlayerInput.Flag.Down, probe.Seen[3]);
        Assert.Equal(PlayerInput.Flag.Released | PlayerInput.Flag.Up, probe.Seen[5]);
        // Down does not count fingers: it is already clear although finger 1 still touches the
        // screen.
        Assert.True(f.Host.Input.IsFingerDown(1));
    }

    [Fact]
    public void A_disabled_input_hears_no_presses()
    {
        using var f = new ApeFixture();
        f.Input.Enabled = false;
        f.Host.Input.Press(ApeFixture.ScreenCentre);
        f.Step(2);
        Assert.False(f.Input.Down);
    }
}

public class PlayerInputActionTests
{
    private static PlayerInputAction Balloon(ApeFixture f, PlayerInputAction.ActionType action, Vector3 position, float zDegrees = 0f)
    {
        var go = new GameObject("Balloon");
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0, 0, zDegrees);
        var volume = go.AddComponent<SphereCollider>();
        volume.Radius = 1f;
        volume.IsTrigger = true;
        var balloon = go.AddComponent<PlayerInputAction>();
        balloon._actionType = action;
        balloon._collider = volume;
        // The colliders, graphics and particles are all in place before Scene.Add, so the balloon
        // enters the scene complete.
        balloon.graphics = new GameObject("Graphics");
        balloon.graphics.Transform.SetParent(go.Transform);
        balloon.particles = new GameObject("Burst");
        balloon.particles.Transform.SetParent(go.Transform);
        f.Scene.Add(go);
        return balloon;
    }

    /// <summary>Puts the ape, at rest, inside the balloon.</summary>
    private static void Enter(ApeFixture f, PlayerInputAction balloon)
    {
        f.Ape.Reset();
        // Idle keeps the ape from falling out of the balloon. The step is needed for the trigger
        // contact that fills PlayerInside, on which the later tap depends.
        f.Ape.ChangeState(PlayerStateId.Idle);
        f.Ape.Rigidbody.Position = balloon.Transform.Position;
        f.Step();
        Assert.Same(f.Ape, balloon.PlayerInside);
    }

    [Fact]
    public void A_tap_while_the_ape_is_dead_does_nothing_and_the_balloon_stays()
    {
        using var f = new ApeFixture();
        var balloon = Balloon(f, PlayerInputAction.ActionType.PlayerShoot, new Vector3(0, 40, 0));
        Enter(f, balloon);
        f.Ape.Kill(HitReason.KillBox);
        f.Press();
        f.Step();
        Assert.Same(f.Ape, balloon.PlayerInside);
        // 30 steps are 0.6 s, longer than the 0.35 s a popped balloon takes to shrink, so a pop
        // that was merely late would be caught.
        f.Step(30);
        Assert.True(balloon.graphics!.ActiveSelf);
        Assert.False(balloon.particles!.ActiveSelf);
    }

    [Fact]
    public void A_balloon_without_an_action_still_pops_raises_its_event_and_forgets_the_ape()
    {
        using var f = new ApeFixture();
        var balloon = Balloon(f, PlayerInputAction.ActionType.None, new Vector3(0, 40, 0));
        int tapped = 0;
        balloon._event.AddListener(() => tapped++);
        Enter(f, balloon);
        f.Press();
        f.Step();
        Assert.Equal(1, tapped);
        Assert.Null(balloon.PlayerInside);
        Assert.True(balloon.particles!.ActiveSelf);
        Assert.Equal(PlayerStateId.Idle, f.Ape.CurrentState);

        f.Step(25);
        Assert.False(balloon.graphics!.ActiveSelf, "shrunk away in 0.35 s");

        // A retry has to restore the scale as well as the active flag, or the balloon would come
        // back at the size it had shrunk to.
        balloon.OnRetry();
        Assert.True(balloon.graphics.ActiveSelf);
        Assert.Equal(Vector3.One, balloon.graphics.Transform.LocalScale);
        Assert.False(balloon.particles.ActiveSelf);
    }

    [Fact]
    public void A_shoot_balloon_fires_the_ape_along_its_up_axis_with_its_multipliers()
    {
        using var f = new ApeFixture();
        var balloon = Balloon(f, PlayerInputAction.ActionType.PlayerShoot, new Vector3(0, 40, 0), zDegrees: 90f);
        balloon._playerConfigModifier.shootSpeedMultiplier = 1.5f;
        Enter(f, balloon);
        f.Press();
        f.Step();
        Assert.Equal(PlayerStateId.Shoot, f.Ape.CurrentState);
        // 90 degrees about Z turn the up axis to -X, hence the minus sign. Four decimals allow for
        // the rounding a rotation leaves in Y.
        Assert.Equal(-1.5f * f.Ape.config.shootSpeed, f.Ape.Velocity.X, 4);
        Assert.Equal(0f, f.Ape.Velocity.Y, 4);
    }
}

public class PlayerInputOnCanvasTests
{
    [Fact]
    public void On_a_canvas_a_press_on_a_button_above_the_play_area_never_reaches_the_ape()
    {
        using var f = new ApeFixture();
        var canvasObject = new GameObject("Canvas");
        // The reference resolution equals the 1280 × 720 screen, so canvas units are screen pixels
        // and the positions below can be used for presses directly.
        canvasObject.AddComponent<Zubo.Engine.UI.Canvas>().ReferenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<Zubo.Engine.UI.GraphicRaycaster>();
        var playArea = Element(canvasObject, "Play Area", Vector2.Zero, new Vector2(1280, 720));
        playArea.GameObject.AddComponent<Zubo.Engine.UI.Image>().Color = Color.Clear;
        var input = playArea.GameObject.AddComponent<PlayerInput>();
        // Added after the play area, so it lies on top. It covers x 1100 to 1220 and y 600 to 680;
        // the press at (1150, 640) falls inside, the one at (400, 300) meets only the play area.
        var button = Element(canvasObject, "Pause", new Vector2(1100, 600), new Vector2(120, 80));
        button.GameObject.AddComponent<Zubo.Engine.UI.Image>();
        button.GameObject.AddComponent<Zubo.Engine.UI.Button>();
        f.Scene.Add(canvasObject);
        f.Step();

        f.Host.Input.Press(new Vector2(1150, 640));
        f.Step();
        Assert.False(input.Down || input.Pressed);
        f.Host.Input.Release();
        f.Step(2);

        f.Host.Input.Press(new Vector2(400, 300));
        f.Step();
        Assert.True(input.Down && input.Pressed);
        f.Host.Input.Release();
        f.Step();
        Assert.True(input.Up && input.Released && !input.Down);

        // The Space key: a second finger at the centre, read directly.
        f.Host.Input.Press(ApeFixture.ScreenCentre, finger: 1);
        f.Step();
        Assert.True(input.Down && input.Pressed);
    }

    private static Zubo.Engine.UI.RectTransform Element(GameObject parent, string name, Vector2 min, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.AddComponent<Zubo.Engine.UI.RectTransform>();
        // With anchors and pivot at zero, AnchoredPosition is the element's minimum corner and
        // SizeDelta its full size.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = min;
        rect.SizeDelta = size;
        return rect;
    }
}
