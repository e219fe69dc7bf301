using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>
/// A snapshot of the renderer's ambient lighting (<see cref="GameHost.Ambient"/>), taken and put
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
        if (GameHost.Current?.Ambient is not { } ambient) return;
        ambientEquatorColor = ambient.EquatorColor;
        ambientGroundColor = ambient.GroundColor;
        ambientIntensity = ambient.Intensity;
        ambientLight = ambient.SkyColor;
        ambientMode = ambient.Mode;
        ambientSkyColor = ambient.SkyColor;
    }

    public void RestoreRenderSettings()
    {
        if (GameHost.Current?.Ambient is not { } ambient) return;
        ambient.EquatorColor = ambientEquatorColor;
        ambient.GroundColor = ambientGroundColor;
        ambient.Intensity = ambientIntensity;
        ambient.Mode = ambientMode;
        ambient.SkyColor = ambientSkyColor;
    }
}
