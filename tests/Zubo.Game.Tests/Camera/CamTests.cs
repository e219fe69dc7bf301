/*
 * Tests the level camera: following, jumping to a distant target, camera paths, override points,
 * shake and the choice of configuration. The constructor builds the host, a target at the origin
 * and the camera object, but leaves the camera out of the scene. A test first creates any paths it
 * needs, then calls AddToScene, moves the target or sets camera properties, and steps frames
 * before it reads the result. Frames count as 0.02 s, and tests of smoothed movement step many of
 * them so that the camera can settle.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Cameras;

namespace Zubo.Game.Tests.Cameras;

/// <summary>A level camera (with its rendering camera and shake) following a bare target; one frame is one physics step.</summary>
public class CamTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;
    private readonly Transform _target;
    private readonly Cam _cam;
    private readonly Camera _camera;
    private readonly CameraShake _shake;
    /// <summary>
    /// Tests expect the camera at the target plus this offset, 20 units back along z. The object is
    /// shared with the camera, so a test can change smoothTime while it runs.
    /// </summary>
    private readonly Cam.FollowConfig _config = new() { Name = "Test", _offset = new Vector3(0, 0, -20), smoothTime = 0.1f };

    public CamTests()
    {
        _scene = _host.Scenes.CreateScene("Camera");
        _target = _scene.CreateObject("Target").Transform;
        var go = new GameObject("Level Camera");
        _camera = go.AddComponent<Camera>();
        _camera.FieldOfView = 40f;
        _shake = go.AddComponent<CameraShake>();
        // The strength rises from 0 to 1 at half time and falls back to 0, so a shake peaks midway
        // and ends without a leftover roll.
        _shake.cameraShake = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        _cam = go.AddComponent<Cam>();
        _cam._defaultFollowConfig = _config;
        _cam._surfFollowConfig = new Cam.FollowConfig { Name = "Surf", _offset = new Vector3(0, 3, -30) };
        // This is already the follow position for a target at the origin, so the camera has no
        // distance to cover when a test starts.
        go.Transform.Position = new Vector3(0, 0, -20);
        _cam.SetTarget(_target);
        // Looking ahead would shift the camera away from target plus offset, the position the
        // tests compute.
        _cam.ShouldCameraLookAhead = false;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Kept apart from the constructor so that paths can enter the scene before the camera does.
    /// The one step lets the camera run once before the test goes on.
    /// </summary>
    private void AddToScene()
    {
        _scene.Add(_cam.GameObject);
        _host.StepFrames(1);
    }

    /// <summary>
    /// The points are world positions and are set before the object joins the scene. The order of
    /// calls matters, since at equal distance the later path is chosen.
    /// </summary>
    private CameraSpline Path(string name, params Vector3[] points)
    {
        var go = new GameObject(name);
        var path = go.AddComponent<SplinePath>();
        path.Type = SplinePath.CurveType.Linear;
        path.PointSpace = SplinePath.Space.World;
        path.SetPoints(points.Select(p => new SplinePoint(p)).ToArray());
        var spline = go.AddComponent<CameraSpline>();
        _scene.Add(go);
        return spline;
    }

    /// <summary>
    /// The region is not centred on the screen. Across, -0.09 is still in view while 0.95 is not;
    /// upwards, 1.14 is still in view while -0.11 below the edge is not.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.5f, false)]
    [InlineData(0.5f, 1.1f, true)]
    [InlineData(-0.09f, 0.5f, true)]
    [InlineData(0.5f, -0.11f, false)]
    [InlineData(0.89f, 1.14f, true)]
    public void A_target_is_in_view_within_the_viewport_region(float x, float y, bool inView)
    {
        AddToScene();
        var probe = _scene.CreateObject("Probe").Transform;
        probe.Position = _camera.ViewportToWorldPoint(new Vector3(x, y, 20f));
        Assert.Equal(inView, _cam.TargetInView(probe));
    }

    [Fact]
    public void A_target_out_of_view_makes_the_camera_jump_with_no_sway_that_frame()
    {
        AddToScene();
        _host.StepFrames(60);
        _target.Position = new Vector3(300, 40, 0);
        // Taken just before the jump, to be compared exactly: if sway were applied in the jump
        // frame, the rotation would differ.
        var swayed = _cam.Transform.LocalRotation;
        using var log = Log.Capture();
        _host.StepFrames(1);
        Assert.True(log.Contains(LogLevel.Info, Cam.SnapMessageFollow));
        Assert.Equal(new Vector3(300, 40, -20), _cam.Transform.Position);
        Assert.Equal(swayed, _cam.Transform.LocalRotation);
        _host.StepFrames(1);
        // The capture still holds the entry from the jump frame, so a count above 1 would mean
        // that the camera jumped again in the second frame.
        Assert.False(log.Entries.Count(e => e.Message == Cam.SnapMessageFollow) > 1);
    }

    [Fact]
    public void Following_keeps_the_target_inside_the_middle_of_the_screen()
    {
        AddToScene();
        _config.smoothTime = 5f;   // far too slow to keep up by itself
        for (int i = 0; i < 40; i++)
        {
            // The target covers 24 units in 40 frames. With a smooth time of 5 s the camera would
            // fall far behind, so a separate limit has to hold the target between 0.17 and 0.83 of
            // the width.
            _target.Position += new Vector3(0.6f, 0, 0);
            _host.StepFrames(1);
            var p = _camera.WorldToViewportPoint(_target.Position);
            Assert.InRange(p.X, 0.17f, 0.83f);
        }
    }

    [Fact]
    public void Of_two_camera_paths_around_the_target_the_nearer_one_is_followed_and_at_a_tie_the_later()
    {
        var far = Path("Far", new Vector3(-10, 4, 0), new Vector3(10, 4, 0));
        var near = Path("Near", new Vector3(-10, 2, 0), new Vector3(10, 2, 0));
        var tie = Path("Tie", new Vector3(-10, -2, 0), new Vector3(10, -2, 0));
        AddToScene();
        // At height 0.5 the paths are 1.5 (near), 2.5 (tie) and 3.5 (far) away.
        _target.Position = new Vector3(1, 0.5f, 0);
        _host.StepFrames(1);
        Assert.Same(near.Spline, _cam.ClosestCameraSpline);

        // At height 0 both near and tie are 2 away, and tie wins because it was added later.
        _target.Position = new Vector3(1, 0f, 0);
        _host.StepFrames(1);
        Assert.Same(tie.Spline, _cam.ClosestCameraSpline);
        Assert.NotSame(far.Spline, _cam.ClosestCameraSpline);
    }

    [Fact]
    public void At_either_end_of_a_camera_path_the_camera_follows_the_target()
    {
        var path = Path("Path", new Vector3(0, 8, 0), new Vector3(20, 8, 0));
        AddToScene();
        _target.Position = new Vector3(-2, 6, 0);   // inside the box, beyond the path's start
        _host.StepFrames(120);
        Assert.Same(path.Spline, _cam.ClosestCameraSpline);
        // The target lies 2 units before the path's first point, so the percent stops at 0. There
        // the camera takes target plus offset, height 6, and not the path's height of 8.
        Assert.Equal(0.0, _cam.ClosestCameraSplinePercent);
        Assert.Equal(new Vector3(-2, 6, -20), _cam.Transform.Position, new Near(0.05f));

        _target.Position = new Vector3(10, 6, 0);   // over the middle: the path leads
        _host.StepFrames(120);
        // Height 8 comes from the path, while the -20 in depth is still the follow offset.
        Assert.Equal(new Vector3(10, 8, -20), _cam.Transform.Position, new Near(0.05f));
    }

    [Fact]
    public void An_override_point_takes_the_camera_over_and_following_resumes_when_it_is_cleared()
    {
        AddToScene();
        var view = _scene.CreateObject("View").Transform;
        view.Position = new Vector3(5, 5, -30);
        view.Rotation = MathUtil.FromEuler(10, 0, 0);
        // Following is switched off as the override is set, and both are put back below. The 200
        // frames give the smoothed move time to arrive.
        _cam.ShouldCameraFollow = false;
        _cam.OverrideTarget = view;
        _host.StepFrames(200);
        Assert.Equal(view.Position, _cam.Transform.Position, new Near(0.01f));
        Assert.True(MathUtil.Angle(view.Rotation, _cam.Transform.Rotation) < 0.1f);

        _cam.OverrideTarget = null;
        _cam.ShouldCameraFollow = true;
        _host.StepFrames(120);
        Assert.Equal(new Vector3(0, 0, -20), _cam.Transform.Position, new Near(0.05f));
    }

    [Fact]
    public void A_shake_of_two_rolls_the_camera_by_up_to_ten_degrees_for_its_duration()
    {
        AddToScene();
        _cam.Shake(2f);
        float most = 0f;
        int frames = 0;
        for (int i = 0; i < 30; i++)
        {
            _host.StepFrames(1);
            // Euler angles may read 359 for a roll of -1, so DeltaAngle turns them into a signed
            // angle before the size is taken.
            float roll = MathUtil.DeltaAngle(0f, _cam.Transform.LocalEulerAngles.Z);
            if (MathF.Abs(roll) > 0.001f) frames++;
            most = MathF.Max(most, MathF.Abs(roll));
        }
        Assert.InRange(most, 9.5f, 10.001f);
        // Frames with a visible roll times 0.02 s give the duration, about 15 to 18 frames. The
        // loop runs 30, so the shake is over well before the final check for zero.
        Assert.InRange(frames * 0.02f, 0.3f, 0.36f);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, _cam.Transform.LocalEulerAngles.Z), 3);
    }

    /// <summary>
    /// 7 and -1 name no configuration, so the default set in the constructor, "Test", stays in
    /// force.
    /// </summary>
    [Theory]
    [InlineData(CameraConfig.Surf, "Surf")]
    [InlineData((CameraConfig)7, "Test")]
    [InlineData((CameraConfig)(-1), "Test")]
    public void A_configuration_outside_the_five_keeps_the_current_one(CameraConfig config, string expected)
    {
        AddToScene();
        _cam.SetCameraConfig(config);
        Assert.Equal(expected, _cam.CurrentFollowConfig.Name);
    }

    /// <summary>
    /// Compares positions by distance, since smoothing approaches its goal without landing on it
    /// exactly. The hash is constant because vectors that count as equal must share one, and nearby
    /// vectors would otherwise hash differently.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
