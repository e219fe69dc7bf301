using System.Numerics;
using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>
/// Pools of template copies (effects, pickups, projectiles), made when the persistent scene
/// wakes so that play activates objects instead of creating them. An instance is free while it
/// is inactive: it goes back to its pool by being deactivated, never by being destroyed.
/// </summary>
public sealed class ObjectPooler : MonoSingleton<ObjectPooler>
{
    [AuthoredRecord]
    public sealed class PooledObject
    {
        public string _name = "";

        /// <summary>How many instances the pool holds; grows by one whenever the pool runs dry.</summary>
        public int _amount;

        public GameObject? _template;

        /// <summary>The container of the pool's instances, a child of the pooler named "{amount}_{name}".</summary>
        [NotAuthored] public GameObject? _root;

        internal void NameRoot() => _root!.Name = _amount + "_" + _name;
    }

    public PooledObject[] _pooledObjects = Array.Empty<PooledObject>();

    protected override void Awake()
    {
        foreach (var pool in _pooledObjects) CreatePool(pool);
    }

    /// <summary>
    /// Activates the pool's first free instance at <paramref name="pos"/> and <paramref name="rot"/>,
    /// or a new one when all are in use; nothing (with a log line) for an unknown pool.
    /// </summary>
    public GameObject? InstanceObject(string pooledObject, Vector3 pos, Quaternion rot)
    {
        var pool = Find(pooledObject);
        if (pool?._root == null)
        {
            Log.Info("No object by the name " + pooledObject);
            return null;
        }
        var container = pool._root.Transform;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var instance = container.GetChild(i).GameObject;
            if (instance.ActiveSelf) continue;
            instance.Transform.SetPositionAndRotation(pos, rot);
            instance.SetActive(true);
            return instance;
        }
        var added = GameObject.Instantiate(pool._template!, pos, rot, container);
        added.SetActive(true);
        pool._amount++;
        pool.NameRoot();
        return added;
    }

    /// <summary>Returns every instance of every pool (the level start calls it).</summary>
    public void ResetObjects()
    {
        foreach (var pool in _pooledObjects)
        {
            if (pool._root == null) continue;
            var container = pool._root.Transform;
            for (int i = 0; i < container.ChildCount; i++) container.GetChild(i).GameObject.SetActive(false);
        }
    }

    private void CreatePool(PooledObject pool)
    {
        if (pool._template == null)
        {
            Log.Error($"Pool '{pool._name}' has no template");
            return;
        }
        var container = new GameObject();
        container.Transform.SetParent(Transform, worldPositionStays: false);
        pool._root = container;
        pool.NameRoot();
        // Filled while the container is inactive, so the instances wake on first use and not
        // here (their enable hooks would play effects and start timers at start-up).
        container.SetActive(false);
        for (int i = 0; i < pool._amount; i++)
        {
            var instance = GameObject.Instantiate(pool._template, container.Transform, worldPositionStays: false);
            instance.Transform.LocalPosition = Transform.Position;
            instance.Transform.LocalRotation = Quaternion.Identity;
            instance.SetActive(false);
        }
        container.SetActive(true);
    }

    private PooledObject? Find(string name)
    {
        foreach (var pool in _pooledObjects)
            if (pool._name == name) return pool;
        return null;
    }
}
