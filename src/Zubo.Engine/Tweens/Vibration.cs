using System.Numerics;

namespace Zubo.Engine.Tweens;

/// <summary>
/// The waypoints of shakes and punches: offsets from the rest value, evenly spaced in time,
/// starting and ending at rest. A punch swings to the punch and back through the other side
/// (scaled by the elasticity), dying away; a shake jumps in random directions, each one turned
/// from the reverse of the last by at most the randomness angle.
/// </summary>
internal static class Vibration
{
    /// <summary>Offset at fraction <paramref name="t"/>: smooth between waypoints, the first swing leaving at full speed.</summary>
    public static Vector3 Offset(Vector3[] waypoints, int count, float t)
    {
        if (count < 2) return Vector3.Zero;
        int segments = count - 1;
        float x = Math.Clamp(t, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        float f = x - i;
        float s = i == 0 ? MathF.Sin(f * MathF.PI / 2f) : 0.5f - 0.5f * MathF.Cos(f * MathF.PI);
        return Vector3.Lerp(waypoints[i], waypoints[i + 1], s);
    }

    public static void Punch(TweenCore core, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var w = Reserve(core, duration, vibrato, out int segments);
        float back = -Math.Clamp(elasticity, 0f, 1f);
        for (int k = 1; k < segments; k++)
            w[k] = punch * ((k & 1) == 1 ? 1f : back) * Decay(k, segments);
    }

    public static void Shake(TweenCore core, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var w = Reserve(core, duration, vibrato, out int segments);
        var direction = RandomDirection();
        for (int k = 1; k < segments; k++)
        {
            w[k] = direction * strength * (fadeOut ? Decay(k, segments) : 1f);
            direction = Deviate(-direction, randomness);
        }
    }

    /// <summary>1 at the first swing, falling linearly to 1 / (segments − 1) at the last.</summary>
    private static float Decay(int k, int segments) => 1f - (k - 1) / (float)(segments - 1);

    /// <summary>Room for the waypoints: one swing per vibration (vibrato per second), at least two; both ends at rest.</summary>
    private static Vector3[] Reserve(TweenCore core, float duration, int vibrato, out int segments)
    {
        segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, duration)));
        int count = segments + 1;
        if (core.Waypoints.Length < count) core.Waypoints = new Vector3[Math.Max(count, 16)];
        core.WaypointCount = count;
        core.Waypoints[0] = Vector3.Zero;
        core.Waypoints[segments] = Vector3.Zero;
        return core.Waypoints;
    }

    private static Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            float lengthSquared = v.LengthSquared();
            if (lengthSquared > 1e-4f && lengthSquared <= 1f) return v / MathF.Sqrt(lengthSquared);
        }
    }

    private static Vector3 Deviate(Vector3 direction, float maxDegrees)
    {
        if (maxDegrees <= 0f) return direction;
        Vector3 axis;
        do axis = Vector3.Cross(direction, RandomDirection());
        while (axis.LengthSquared() < 1e-6f);
        float angle = Rng.Range(-maxDegrees, maxDegrees) * MathUtil.Deg2Rad;
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }
}
