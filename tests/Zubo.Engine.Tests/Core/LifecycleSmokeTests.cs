/*
 * Runs a probe through its whole life and a counting sequence through deactivation, as a short
 * check that the host, scenes and sequences work together.
 */
using System.Collections;
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class LifecycleSmokeTests
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public IEnumerator Tick()
        {
            // Counts before it yields, so StartSequence itself makes the first tick; three frames
            // then bring it to 4.
            while (true) { Ticks++; yield return null; }
        }
    }

    [Fact]
    public void Objects_wake_enable_start_and_update_in_order()
    {
        var log = new CallLog();
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var a = new GameObject("a");
        a.AddProbe(log);
        scene.Add(a);
        host.StepFrames(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.AfterFixedUpdate", "a.Update", "a.LateUpdate" }, log.Calls);
        // OnDisable runs inside this call, without a frame; OnDestroy waits for the frame that
        // follows Destroy.
        a.SetActive(false);
        Assert.Equal("a.OnDisable", log.Calls[^1]);
        GameObject.Destroy(a);
        host.StepFrames(1);
        Assert.Equal("a.OnDestroy", log.Calls[^1]);
    }

    [Fact]
    public void Sequence_stops_when_object_deactivated()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var go = scene.CreateObject("c");
        var counter = go.AddComponent<Counter>();
        var handle = counter.StartSequence(counter.Tick());
        Assert.Equal(1, counter.Ticks);
        host.StepFrames(3);
        Assert.Equal(4, counter.Ticks);
        // Deactivation ends the sequence rather than pausing it, so the count stays at 4.
        go.SetActive(false);
        host.StepFrames(3);
        Assert.Equal(4, counter.Ticks);
        Assert.False(handle.IsRunning);
    }
}
