namespace Zubo.Game.Core;

/// <summary>Symmetric ease-in-out curves over 0..1.</summary>
public static class Easing
{
    public const float HalfPi = 1.5707964f;

    public enum EasingType { Step = 0, Linear = 1, Sine = 2, Quad = 3, Cube = 4, Quart = 5, Quint = 6, Custom = 7 }

    /// <summary>
    /// Eases <paramref name="linearStep"/> in and out. Linear, Custom (whose curve the caller
    /// evaluates itself) and unknown types return the step unchanged.
    /// </summary>
    public static float EaseInOut(float linearStep, EasingType type)
    {
        float t = linearStep;
        float u = 2f * t;
        return type switch
        {
            EasingType.Step => t < 0.5f ? 0f : 1f,
            EasingType.Sine => (MathF.Sin(t * MathF.PI - HalfPi) + 1f) * 0.5f,
            EasingType.Quad => u < 1f ? 0.5f * u * u : 1f - 0.5f * Pow(u - 2f, 2),
            EasingType.Cube => u < 1f ? 0.5f * Pow(u, 3) : 0.5f * (Pow(u - 2f, 3) + 2f),
            EasingType.Quart => u < 1f ? 0.5f * Pow(u, 4) : 1f - 0.5f * Pow(u - 2f, 4),
            EasingType.Quint => u < 1f ? 0.5f * Pow(u, 5) : 0.5f * (Pow(u - 2f, 5) + 2f),
            _ => t,
        };
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }
}
