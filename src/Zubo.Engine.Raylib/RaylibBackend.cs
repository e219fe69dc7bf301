namespace Zubo.Engine.Raylib;
/// <summary>The desktop backend: window, drawing, input and audio through Raylib.</summary>
public sealed class RaylibBackendPlaceholder;
