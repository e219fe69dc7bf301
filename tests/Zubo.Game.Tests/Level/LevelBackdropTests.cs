using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Cameras;
using Zubo.Game.Effects;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Levels;

/// <summary>The backdrops of the levels that ship, swept by the level camera from the first barrel to the last.</summary>
public class LevelBackdropTests
{
    public static IEnumerable<object[]> Levels() => AutoplayTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_backdrop_layers_follow_the_camera_in_part_and_their_strips_fill_the_view_along_the_whole_level(string level)
    {
        using var run = new GameRun().Begin(level);
        Assert.True(run.Host.StepUntil(() => run.Host.Scenes.GetSceneByPath(level) != null, 50));
        var scene = run.Host.Scenes.GetSceneByPath(level)!;
        // After the opening shot, which places the camera itself.
        var manager = Components<LevelManager>(scene).Single();
        Assert.True(run.Host.StepUntil(() => manager.Player is { IsInsideBarrel: true } && !manager.LevelStarting, 500), "the level did not start");
        var parallax = Components<Parallaxing>(scene).Single();
        var layers = parallax.backgrounds.Where(b => b.background != null).ToList();
        Assert.True(layers.Count >= 3, $"{level}: {layers.Count} parallax layers");
        // Farther layers keep more with the camera, so they seem to pass more slowly.
        var byDepth = layers.OrderBy(b => b.background!.Position.Z).Select(b => b.parralaxAmount.X).ToList();
        Assert.Equal(byDepth.OrderByDescending(a => a), byDepth);

        // The follow is stopped so the test moves the camera (stopping it also switches its camera off).
        var follow = Components<Cam>(scene).Single();
        follow.Enabled = false;
        var view = follow.RenderCamera!;
        view.Enabled = true;
        var strips = layers.SelectMany(b => b.background!.GameObject.GetComponentsInChildren<BackGroundRepeater>())
            .Where(s => s._distanceBetween == 0f).ToList();
        Assert.NotEmpty(strips);
        var barrels = Components<Barrel>(scene).Select(b => b.Transform.Position).OrderBy(p => p.X).ToList();

        float halfTan = MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad / 2f) * view.Aspect;
        for (float x = barrels[0].X; x <= barrels[^1].X; x += 2f)
        {
            float y = barrels.MinBy(p => MathF.Abs(p.X - x)).Y + 1.5f;
            view.Transform.Position = new Vector3(x, y, -24f);
            run.Host.StepFrames(1);
            foreach (var strip in strips)
            {
                // Three copies side by side, one spacing apart, centred on the strip.
                var c = strip.Transform.Position;
                float halfWidth = (c.Z - view.Transform.Position.Z) * halfTan;
                float reach = 1.5f * strip.Spacing;
                Assert.True(x - halfWidth >= c.X - reach && x + halfWidth <= c.X + reach,
                    $"{level}: at x {x}, {strip.GameObject.Path} ({c.X - reach:0}..{c.X + reach:0}) leaves part of the view ({x - halfWidth:0}..{x + halfWidth:0}) empty");
            }
        }
    }

    private static List<T> Components<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        scene.GetComponents(found, includeInactive: true);
        return found;
    }
}
