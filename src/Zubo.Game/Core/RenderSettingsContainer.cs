using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Core;

/// <summary>
/// A snapshot of the renderer's ambient lighting (<see cref="RenderSettings"/>), taken and put
/// back around a screen's own lighting. <see cref="ambientLight"/> is the flat ambient colour,
/// which the renderer keeps as its sky colour: it is recorded, and the sky colour written back.
/// </summary>
public sealed class RenderSettingsContainer
{
    public Color ambientEquatorColor;
    public Color ambientGroundColor;
    public float ambientIntensity;
    public Color ambientLight;
    public AmbientMode ambientMode;
    public Color ambientSkyColor;

    public void SaveRenderSettings()
    {
        if (Settings is not { } settings) return;
        ambientEquatorColor = settings.AmbientEquatorColor;
        ambientGroundColor = settings.AmbientGroundColor;
        ambientIntensity = settings.AmbientIntensity;
        ambientLight = settings.AmbientLight;
        ambientMode = settings.AmbientMode;
        ambientSkyColor = settings.AmbientSkyColor;
    }

    public void RestoreRenderSettings()
    {
        if (Settings is not { } settings) return;
        settings.AmbientEquatorColor = ambientEquatorColor;
        settings.AmbientGroundColor = ambientGroundColor;
        settings.AmbientIntensity = ambientIntensity;
        settings.AmbientLight = ambientLight;
        settings.AmbientMode = ambientMode;
        settings.AmbientSkyColor = ambientSkyColor;
    }

    private static RenderSettings? Settings => GameHost.Current is { } host ? RenderWorld.Of(host).Settings : null;
}
