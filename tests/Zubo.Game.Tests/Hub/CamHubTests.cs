/*
 * Steps a host in fixed frames and feeds CamHub simulated touches. Two things are read apart:
 * panningTarget, where the camera is heading and which a drag changes at once, and the Transform,
 * which follows over later frames. That is why tests check the target right after the input and
 * the position only after many frames. Zooming and following a target both take panning away from
 * the finger.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Game.Cameras;

namespace Zubo.Game.Tests.Hub;

/// <summary>The hub camera alone in a scene: drag panning within its limits, zooming onto a spot and back.</summary>
public sealed class CamHubTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, which turns the counts below into time: 55 frames are 1.1 s and 30 are
    /// 0.6 s.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly GameHost _host = new();
    private readonly CamHub _cam;

    public CamHubTests()
    {
        TweenSystem.Of(_host);
        var scene = _host.Scenes.CreateScene("Hub");
        var go = new GameObject("Hub Camera");
        // Set before the component is added and the first frame runs, because CamHub takes its
        // height and depth from here. The x of 3 is there to show that it is replaced by 0.
        go.Transform.Position = new Vector3(3f, 4f, -20f);
        _cam = go.AddComponent<CamHub>();
        scene.Add(go);
        _host.StepFrames(1, Frame);
    }

    public void Dispose() => _host.Dispose();

    private void Frames(int n) => _host.StepFrames(n, Frame);

    /// <summary>
    /// Press and move need a frame each, so that the camera sees the touch begin before it sees it
    /// move. The finger stays down; the caller releases it.
    /// </summary>
    private void Drag(float fromX, float toX)
    {
        _host.Input.Press(new Vector2(fromX, 300f));
        Frames(1);
        _host.Input.Move(new Vector2(toX, 300f));
        Frames(1);
    }

    [Fact]
    public void The_camera_starts_at_x_0_keeping_its_height_and_depth()
    {
        Assert.Equal(new Vector3(0f, 4f, -20f), _cam.startPos);
        Assert.Equal(_cam.startPos, _cam.Transform.Position);
    }

    /// <summary>
    /// A hundred pixels to the left move the target by 100 * 0.1 = 10 to the right. The same drag
    /// the other way aims at -10, but after the release the camera settles at the left limit of -5.
    /// </summary>
    [Theory]
    [InlineData(500f, 400f, 10f, 10f)]
    [InlineData(400f, 500f, -10f, -5f)]
    [InlineData(500f, 500f, 0f, 0f)]
    public void Dragging_moves_the_pan_target_against_the_finger_by_a_tenth_of_a_unit_per_pixel(float from, float to, float expected, float settles)
    {
        float x = _cam.Transform.Position.X;
        Drag(from, to);
        Assert.Equal(x + expected, _cam.panningTarget.X, 0.01f);
        Assert.Equal(_cam.startPos.Y, _cam.panningTarget.Y);
        _host.Input.Release();
        Frames(60);
        // Within the limits the camera stays where it was dragged; past the left one it is pulled back.
        Assert.Equal(settles, _cam.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_camera_past_the_right_limit_is_pulled_back_inside()
    {
        _cam.Transform.Position = new Vector3(20f, 4f, -20f);
        // The target must move along with the camera, or the camera would simply return to its old
        // target and the limit would not be tested.
        _cam.TargetPosition(_cam.Transform.Position);
        Frames(1);
        Assert.True(_cam.panningTarget.X < 20f);
        Frames(120);
        Assert.InRange(_cam.Transform.Position.X, 14f, 15.01f);
    }

    [Fact]
    public void Zooming_in_reaches_the_spot_pans_no_more_and_zooming_out_overshoots_then_settles_where_it_ends()
    {
        var spot = new GameObject("Spot");
        spot.Transform.Position = new Vector3(6f, 2f, -8f);
        spot.Transform.Rotation = MathUtil.FromEuler(10f, 0f, 0f);
        _cam.GameObject.Scene!.Add(spot);

        _cam.ZoomToTarget(spot.Transform, Vector3.Zero);
        Assert.True(_cam.isZooming);
        Assert.False(_cam.isZoomComplete);
        Frames(55);
        Assert.True(_cam.isZoomComplete);
        Assert.Equal(spot.Transform.Position, _cam.Transform.Position);
        // Rotations are compared by the angle between them, which tolerates rounding and does not
        // depend on a quaternion's sign.
        Assert.True(MathUtil.Angle(spot.Transform.Rotation, _cam.Transform.Rotation) < 0.1f);

        var target = _cam.panningTarget;
        // Without the zoom this drag of 200 pixels would shift the target by 20 units.
        Drag(500f, 300f);
        _host.Input.Release();
        Frames(5);
        Assert.Equal(target, _cam.panningTarget);
        Assert.Equal(spot.Transform.Position, _cam.Transform.Position);

        _cam.ZoomReset();
        Assert.False(_cam.isZoomComplete);
        // The start lies at z -20, behind the spot at -8, so an overshoot shows as a z below -20.
        // It is gone by the end, hence the check in each frame.
        float lowest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, _cam.Transform.Position.Z);
        }
        Assert.True(lowest < _cam.startPos.Z, "the elastic zoom out did not overshoot");
        Assert.False(_cam.isZooming);
        Assert.True(_cam.isZoomComplete);
        // Only height and depth return to the start; x stays at the spot's 6. The target must be
        // set to the same place, or the camera would slide away in the frames that follow.
        Assert.Equal(new Vector3(6f, _cam.startPos.Y, _cam.startPos.Z), _cam.Transform.Position);
        Assert.Equal(_cam.Transform.Position, _cam.panningTarget);
        Frames(30);
        Assert.Equal(6f, _cam.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void A_follow_target_replaces_the_drag()
    {
        var followed = new GameObject("Cannon");
        followed.Transform.Position = new Vector3(12f, 0f, 0f);
        _cam.GameObject.Scene!.Add(followed);
        _cam.FollowTarget(followed.Transform);
        Drag(500f, 300f);
        Assert.Equal(12f, _cam.panningTarget.X);
        // Null ends the following, and the next drag moves the target again.
        _cam.FollowTarget(null);
        Drag(500f, 400f);
        Assert.NotEqual(12f, _cam.panningTarget.X);
    }
}
