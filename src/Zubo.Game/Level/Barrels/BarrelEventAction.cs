using Zubo.Engine;

namespace Zubo.Game.Level;

/// <summary>Relays a barrel's destruction and re-forming to whoever listens here.</summary>
public sealed class BarrelEventAction : Component
{
    public Barrel? _target;

    /// <summary>Raised each time the target barrel is destroyed.</summary>
    public event Action? _onBarrelDestroyed;

    /// <summary>Raised each time the target barrel re-forms.</summary>
    public event Action? _onBarrelReformed;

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

    private void OnDestroyed(Barrel barrel) => _onBarrelDestroyed?.Invoke();

    private void OnReformed(Barrel barrel) => _onBarrelReformed?.Invoke();
}
