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

    protected override void OnEnable()
    {
        _wait.Seconds = Rng.Range(destroyTime.X, destroyTime.Y);
        StartSequence(DeactivateAfterWait());
    }

    private IEnumerator DeactivateAfterWait()
    {
        yield return _wait;
        GameObject.SetActive(false);
    }
}
