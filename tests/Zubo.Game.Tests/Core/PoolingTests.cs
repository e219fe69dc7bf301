/*
 * Tests ObjectPooler, which hands out prepared instances by pool name, and ObjectDestroyer, which
 * deactivates its object after a random time. Pools are built when the pooler joins the scene, so
 * Pooler fills in the pool list first and tests can look at the containers as soon as it returns.
 * An inactive instance counts as free, which is how the two components fit together: deactivating
 * an object is enough to return it. The timer tests count frames of 0.02 s, so 0.1 s is five
 * frames.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Tests.Core;

public class PoolingTests : IDisposable
{
    /// <summary>
    /// Tells waking from enabling: Awakes should stay at 1 for an instance that is reused, while
    /// Enables rises with each activation.
    /// </summary>
    private sealed class WakeCounter : Component
    {
        public int Awakes, Enables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
    }

    private readonly GameHost _host = new();
    private readonly Scene _game;

    public PoolingTests() => _game = _host.Scenes.CreateScene("Game");

    public void Dispose() => _host.Dispose();

    private static GameObject Template(string name)
    {
        var template = new GameObject(name);
        template.AddComponent<WakeCounter>();
        return template;
    }

    /// <summary>
    /// The pool list must be in place before the object is added to the scene, because adding it
    /// builds the instances.
    /// </summary>
    private ObjectPooler Pooler(params ObjectPooler.PooledObject[] pools)
    {
        var go = new GameObject("ObjectPooler");
        var pooler = new ObjectPooler { _pooledObjects = pools };
        go.AttachComponent(pooler);
        _game.Add(go);
        return pooler;
    }

    private static ObjectPooler.PooledObject Pool(string name, int amount) =>
        new() { _name = name, _amount = amount, _template = Template(name) };

    /// <summary>
    /// Lists the instances in container order, the order in which the pool is searched. Call it
    /// after the pooler has joined the scene, since _root is null until then.
    /// </summary>
    private static List<GameObject> Instances(ObjectPooler.PooledObject pool)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < pool._root!.Transform.ChildCount; i++) list.Add(pool._root.Transform.GetChild(i).GameObject);
        return list;
    }

    [Fact]
    public void Each_pool_gets_a_named_container_of_inactive_instances_that_have_not_woken()
    {
        var explosion = Pool("P_BarrelExplosion01", 3);
        var pooler = Pooler(explosion, Pool("P_TubeExit01", 2));

        // A container is named after its pool's size and name, in the order the pools were given.
        Assert.Equal(new[] { "3_P_BarrelExplosion01", "2_P_TubeExit01" },
            new[] { pooler.Transform.GetChild(0).GameObject.Name, pooler.Transform.GetChild(1).GameObject.Name });
        Assert.All(Instances(explosion), i =>
        {
            Assert.False(i.ActiveSelf);
            // Zero wakes shows that the instances were made inactive before they could wake, so a
            // pool costs no start-up work of its objects until they are used.
            Assert.Equal(0, i.GetComponent<WakeCounter>()!.Awakes);
        });
        Assert.Equal(3, Instances(explosion).Count);
    }

    [Fact]
    public void A_dry_pool_grows_by_one_and_a_reset_returns_every_instance()
    {
        var pool = Pool("P_Explosion", 3);
        var pooler = Pooler(pool);
        var at = new Vector3(4, 5, 0);
        var turn = MathUtil.FromEuler(0, 0, 30);

        var taken = new List<GameObject>();
        // The pool holds three, so the fourth request finds none free and makes a new instance.
        for (int i = 0; i < 4; i++) taken.Add(pooler.InstanceObject("P_Explosion", at, turn)!);

        // Instances are handed out in container order, and the new one was appended at the end.
        Assert.Equal(Instances(pool), taken);
        Assert.Equal(4, pool._amount);
        // Growing also renames the container, so the number in its name keeps matching _amount.
        Assert.Equal("4_P_Explosion", pool._root!.Name);
        Assert.All(taken, i =>
        {
            Assert.True(i.ActiveInHierarchy);
            Assert.True(Vector3.Distance(at, i.Transform.Position) < 1e-4f);
            Assert.True(MathUtil.Angle(turn, i.Transform.Rotation) < 0.01f);
            Assert.Equal(1, i.GetComponent<WakeCounter>()!.Awakes);
        });

        pooler.ResetObjects();
        Assert.All(taken, i => Assert.False(i.ActiveSelf));
        Assert.Same(taken[0], pooler.InstanceObject("P_Explosion", Vector3.Zero, Quaternion.Identity));
        // Enabled once when first taken and once more after the reset, on the same object.
        Assert.Equal(2, taken[0].GetComponent<WakeCounter>()!.Enables);
    }

    [Fact]
    public void A_deactivated_instance_is_the_next_one_handed_out()
    {
        var pool = Pool("P_Pickup", 3);
        var pooler = Pooler(pool);
        var first = pooler.InstanceObject("P_Pickup", Vector3.Zero, Quaternion.Identity)!;
        var second = pooler.InstanceObject("P_Pickup", Vector3.Zero, Quaternion.Identity)!;

        first.SetActive(false);

        // The third instance has not been used and is free as well, but the search starts at the
        // front and meets the first one sooner.
        Assert.Same(first, pooler.InstanceObject("P_Pickup", Vector3.Zero, Quaternion.Identity));
        Assert.NotSame(second, first);
    }

    [Fact]
    public void An_unknown_pool_name_is_logged_and_gives_nothing()
    {
        using var capture = Log.Capture();
        var pooler = Pooler(Pool("P_Explosion", 1));

        Assert.Null(pooler.InstanceObject("P_Missing", Vector3.Zero, Quaternion.Identity));
        Assert.True(capture.Contains(LogLevel.Info, "No object by the name P_Missing"));
    }

    [Fact]
    public void A_pool_without_a_template_is_reported_and_the_others_still_work()
    {
        // The capture has to be open before the pooler is built, because the missing template is
        // reported at that point and not on request.
        using var capture = Log.Capture();
        var good = Pool("P_Good", 1);
        var pooler = Pooler(new ObjectPooler.PooledObject { _name = "P_Broken", _amount = 2 }, good);

        Assert.True(capture.Contains(LogLevel.Error, "Pool 'P_Broken' has no template"));
        Assert.Null(pooler.InstanceObject("P_Broken", Vector3.Zero, Quaternion.Identity));
        Assert.NotNull(pooler.InstanceObject("P_Good", Vector3.Zero, Quaternion.Identity));
        pooler.ResetObjects();   // passes over the broken pool
        Assert.False(Instances(good)[0].ActiveSelf);
    }

    [Fact]
    public void The_pooler_is_reached_as_a_singleton_while_it_exists()
    {
        Assert.Null(ObjectPooler.Instance);
        var pooler = Pooler();
        Assert.Same(pooler, ObjectPooler.Instance);

        GameObject.Destroy(pooler.GameObject);
        // The instance is checked after a frame has run, which gives the destruction time to take
        // effect.
        _host.StepFrames(1);
        Assert.Null(ObjectPooler.Instance);

        var inactive = new GameObject("inactive pooler");
        inactive.AttachComponent(new ObjectPooler());
        // Deactivated before it joins the scene, so the pooler does not register as the instance
        // until it is switched on.
        inactive.SetActive(false);
        _game.Add(inactive);
        Assert.Null(ObjectPooler.Instance);
        inactive.SetActive(true);
        Assert.Same(inactive.GetComponent<ObjectPooler>(), ObjectPooler.Instance);
    }

    [Fact]
    public void A_destroyer_deactivates_its_object_within_its_time_range_after_every_enable()
    {
        // A fixed seed makes the random durations the same on each run.
        Rng.Seed(7);
        var effect = _game.Add(new GameObject("effect"));
        effect.AddComponent<ObjectDestroyer>().destroyTime = new Vector2(0.1f, 0.2f);
        effect.SetActive(false);

        for (int round = 0; round < 3; round++)
        {
            effect.SetActive(true);
            float start = _host.Time.FrameTime;
            Assert.True(_host.StepUntil(() => !effect.ActiveSelf, maxFrames: 100));
            // The timer is looked at once per frame, so it can end up to one frame of 0.02 s late.
            Assert.InRange(_host.Time.FrameTime - start, 0.1f, 0.2f + 0.02f);
        }
    }

    [Fact]
    public void A_destroyer_switched_off_and_on_while_its_object_stays_active_keeps_its_first_timer_too()
    {
        var effect = _game.Add(new GameObject("effect"));
        var destroyer = effect.AddComponent<ObjectDestroyer>();
        destroyer.destroyTime = new Vector2(0.1f, 0.1f);
        _host.StepFrames(3);
        destroyer.Enabled = false;
        destroyer.Enabled = true;
        // Seven frames, 0.14 s, have passed since the first timer began but just four, 0.08 s,
        // since the second. An inactive object therefore proves that the first one fired.
        _host.StepFrames(4);   // the first timer runs on: switching the component off stops no sequence

        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void A_destroyer_deactivated_early_does_not_fire_after_its_next_enable_from_the_old_timer()
    {
        var effect = _game.Add(new GameObject("effect"));
        effect.AddComponent<ObjectDestroyer>().destroyTime = new Vector2(0.1f, 0.1f);
        _host.StepFrames(3);
        // Deactivating the whole object does stop its running timer, unlike switching off the
        // component in the test above.
        effect.SetActive(false);
        effect.SetActive(true);
        _host.StepFrames(4);   // 0.08 s after the new enable; the first timer would have ended

        Assert.True(effect.ActiveSelf);
        // Now six frames, 0.12 s, have passed since the new enable, so the second timer has run
        // out.
        _host.StepFrames(2);
        Assert.False(effect.ActiveSelf);
    }
}
