/*
 * Sets up what the physics tests share: a host, a physics world installed on it, and a scene to
 * hold the objects. The helpers place an object through Object, add a collider and, for Mover and
 * DynamicBox, a Rigidbody; Step then advances the simulation. The static Physics queries work on
 * the installed world, so a fixture has to be disposed at the end of its test. TriggerLog collects
 * the trigger events that a mover hears.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Engine.Tests.PhysicsTests;

/// <summary>A host with an installed world and one loaded scene, stepped one physics step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new GameHost();
        World = PhysicsWorld.Install(Host);
        Scene = Host.Scenes.CreateScene("Physics Test");
    }

    public GameHost Host { get; }
    public PhysicsWorld World { get; }
    public Scene Scene { get; }

    public void Step(int steps = 1) => Host.StepFrames(steps);

    public GameObject Object(string name, Vector3 position, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        // The position is set before the object joins the scene, so it enters at its final place
        // and not at the origin.
        go.Transform.LocalPosition = position;
        return Scene.Add(go);
    }

    /// <summary>
    /// Boxes and spheres are triggers unless told otherwise; pass trigger: false for something that
    /// bodies should rest on.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = true, int layer = 0)
    {
        var box = Object(name, position, layer).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = true, int layer = 0)
    {
        var sphere = Object(name, position, layer).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A kinematic body with a sphere collider and an event recorder.</summary>
    public (Rigidbody Body, SphereCollider Collider, TriggerLog Log) Mover(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var go = Object(name, position);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = trigger;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return (body, collider, go.AddComponent<TriggerLog>());
    }

    public Rigidbody DynamicBox(string name, Vector3 position, Vector3 size)
    {
        var go = Object(name, position);
        go.AddComponent<BoxCollider>().Size = size;
        // Mass, gravity and drag keep the defaults of Rigidbody, so the body falls until a test
        // sets UseGravity to false.
        return go.AddComponent<Rigidbody>();
    }

    public void Dispose()
    {
        // The world was installed on the host, so it is taken down first, while the host still
        // exists.
        World.Dispose();
        Host.Dispose();
    }
}

/// <summary>Records the trigger events its object hears as "Enter:Other" lines.</summary>
internal sealed class TriggerLog : Component, ITriggerHandler
{
    public readonly List<string> Events = new();

    public void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Name);
    public void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);

    /// <summary>
    /// Hands over the events since the last call and empties the log; the copy keeps the returned
    /// list from being cleared with it.
    /// </summary>
    public List<string> Take()
    {
        var copy = new List<string>(Events);
        Events.Clear();
        return copy;
    }
}
