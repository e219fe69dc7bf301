namespace Zubo.Engine.Rendering;

/// <summary>A component the render world lists while it runs: cameras, lights, renderers, particle systems.</summary>
public abstract class RenderComponent : Component
{
    [NotAuthored] private RenderWorld? _world;

    /// <summary>The render world this component is listed in while it runs.</summary>
    protected RenderWorld? World => _world;

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(Host);
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}
