/*
 * Times a thousand looping tweens and a 200-point spline inside one GameHost, printing each figure
 * through Measure.Print. Run takes an empty frame as its baseline, starts the endless tweens on
 * the same objects, kills them, then measures short-lived tweens and spline queries. The order
 * matters: the baseline needs a host without tweens, and the churn figure needs the endless ones
 * gone. StartEndless picks the kind of tween from the object's index, and MeasureSplines adds its
 * path to the same scene.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Engine.Tweens;

namespace Zubo.Benchmarks;

/// <summary>
/// A steady frame with 1,000 running tweens (goal: no bytes allocated), tween churn through the
/// pool, and spline queries on a 200-point path.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public string Name => "tweens";

    public void Run()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Benchmark");
        var objects = new Transform[1000];
        for (int i = 0; i < objects.Length; i++) objects[i] = scene.CreateObject("Tweened " + i).Transform;

        host.StepFrames(10, FrameSeconds);
        Measure.Print("empty frame (no tweens)", 60, 600, () => host.Frame(FrameSeconds));

        // One slot per object, but only the objects with i % 5 == 3 use theirs, through the
        // closures made in StartEndless.
        float[] values = new float[objects.Length];
        for (int i = 0; i < objects.Length; i++) StartEndless(objects[i], values, i);
        var tweens = TweenSystem.Of(host);
        Console.WriteLine($"running tweens: {tweens.ActiveCount} (a fifth of them two-step sequences)");
        host.StepFrames(10, FrameSeconds);
        Measure.Print("1,000 running tweens, whole frame", 120, 600, () => host.Frame(FrameSeconds));
        // Calls the update without a host frame around it, so the gap to the previous figure is
        // the rest of the frame.
        Measure.Print("1,000 running tweens, tween update alone", 120, 600, tweens.FrameUpdate);

        Tween.KillAll();
        host.Frame(FrameSeconds);
        Measure.Print("100 tweens made, eased and killed per frame (pool warm)", 60, 600, () =>
        {
            // Each tween is killed before the frame runs, so this covers making, configuring and
            // killing tweens, not easing them.
            for (int i = 0; i < 100; i++) objects[i].TweenPositionX(5f, 1f).SetEase(Ease.OutBack).SetDelay(0.1f).Kill();
            host.Frame(FrameSeconds);
        });

        MeasureSplines(scene);
    }

    private static void StartEndless(Transform t, float[] values, int i)
    {
        // The remainder deals 1,000 objects evenly, 200 to each kind: i = 7 gives 2, a rotation.
        // Every kind loops with -1, so none finishes while being measured.
        switch (i % 5)
        {
            case 0:
                t.TweenLocalPosition(new Vector3(i % 7, 3, 0), 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
            case 1:
                t.TweenScale(1.5f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo);
                break;
            case 2:
                t.TweenLocalRotation(new Vector3(0, 0, -360), 3f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
                break;
            case 3:
                Tween.To(() => values[i], v => values[i] = v, 10f, 0.9f).SetEase(Ease.OutBounce).SetLoops(-1);
                break;
            default:
                Tween.Sequence()
                    .Append(t.TweenPositionY(2f, 0.4f).SetEase(Ease.OutQuad))
                    .Append(t.TweenPositionY(0f, 0.4f).SetEase(Ease.InQuad))
                    .SetLoops(-1);
                break;
        }
    }

    private static void MeasureSplines(Scene scene)
    {
        var path = scene.CreateObject("Path").AddComponent<SplinePath>();
        var points = new SplinePoint[200];
        for (int i = 0; i < points.Length; i++)
            points[i] = new SplinePoint(new Vector3(i * 2f, 4f * MathF.Sin(i * 0.3f), 0f));
        path.SetPoints(points);
        Console.WriteLine($"spline: {path.PointCount} points, {path.SampleCount} samples, length {path.Length:0.0}");

        var queries = new Vector3[1000];
        // The fixed seed repeats the same query points on every run, which keeps results
        // comparable. They cover x from 0 to 400, and the path ends at 199 * 2 = 398.
        var random = new Random(3);
        for (int i = 0; i < queries.Length; i++)
            queries[i] = new Vector3((float)random.NextDouble() * 400f, (float)random.NextDouble() * 10f - 5f, 0f);

        // Collects a value from each query and is tested at the end, so the JIT cannot discard the
        // calls as unused work.
        double sink = 0;
        Measure.Print("1,000 projections onto the 200-point path (ms per run = µs per projection)", 40, 50, () =>
        {
            for (int i = 0; i < queries.Length; i++) sink += path.Project(queries[i]).Percent;
        });
        Measure.Print("1,000 evaluations plus travels on the 200-point path", 5, 50, () =>
        {
            for (int i = 0; i < queries.Length; i++) sink += path.Evaluate(path.Travel(i / 1000.0, 3f)).Position.X;
        });
        Measure.Print("rebuild of the 200-point path", 200, 200, path.Rebuild);
        if (sink == 42) Console.WriteLine();
    }
}
