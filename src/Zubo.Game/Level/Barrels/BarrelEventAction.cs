using Zubo.Engine;
using Zubo.Engine.UI;

namespace Zubo.Game.Level;

/// <summary>Relays a barrel's destruction and re-forming to authored events (calls set in content, listeners from code).</summary>
public sealed class BarrelEventAction : Component
{
    public Barrel? _target;
    public UIEvent _onBarrelDestroyed = new();
    public UIEvent _onBarrelReformed = new();

    protected override void Start()
    {
        if (_target == null) return;
        _target.OnBarrelDestroyed += OnDestroyed;
        _target.OnBarrelReformed += OnReformed;
    }

    protected override void OnDestroy()
    {
        if (_target == null) return;
        _target.OnBarrelDestroyed -= OnDestroyed;
        _target.OnBarrelReformed -= OnReformed;
    }

    private void OnDestroyed(Barrel barrel) => _onBarrelDestroyed.Invoke();

    private void OnReformed(Barrel barrel) => _onBarrelReformed.Invoke();
}
