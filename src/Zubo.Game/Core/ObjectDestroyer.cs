using System.Collections;
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>
/// Deactivates its object a random time (game seconds between <see cref="destroyTime"/>'s x and
/// y) after each enable, which hands a pooled instance back to its pool.
/// </summary>
public sealed class ObjectDestroyer : Component
{
    /// <summary>(minimum, maximum) seconds.</summary>
    public Vector2 destroyTime;

    private readonly WaitSeconds _wait = new(0f);
    private readonly DeactivateAfterWait _routine;
    private SequenceHandle _running;

    // Made with the component (when a pool makes its instances), so the first use in play makes nothing.
    public ObjectDestroyer() => _routine = new DeactivateAfterWait(this);

    protected override void OnEnable()
    {
        _wait.Seconds = Rng.Range(destroyTime.X, destroyTime.Y);
        // A pooled effect is enabled again and again: its routine is reused unless the last one still runs.
        var routine = _running.IsRunning ? new DeactivateAfterWait(this) : _routine;
        _running = StartSequence(routine.Begin());
    }

    /// <summary>Waits once, then deactivates the object.</summary>
    private sealed class DeactivateAfterWait(ObjectDestroyer owner) : IEnumerator
    {
        private int _step;

        public object Current => owner._wait;

        public DeactivateAfterWait Begin()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0: return true;
                case 1: owner.GameObject.SetActive(false); return false;
                default: _step = 2; return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
