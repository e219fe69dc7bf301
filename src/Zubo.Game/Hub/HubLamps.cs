/*
 * Compares the hub weather's ambient volume with exactly 1 each frame, so 0.99 still counts as
 * day, as does a scene without weather; effects switch only on a change.
 */
using Zubo.Engine;
using Zubo.Game.Effects;

namespace Zubo.Game.Hub;

/// <summary>The hub's lamps: lit, with their flames and glow, only at full night.</summary>
public sealed class HubLamps : Component
{
    public FXRef[] fXRef = Array.Empty<FXRef>();
    public GameObject[] lampLights = Array.Empty<GameObject>();

    [NotAuthored] private HubWeather? hubWeather;
    [NotAuthored] private bool playing;

    public bool IsLit => playing;

    protected override void Awake() => hubWeather = GameObject.Scene?.FindComponent<HubWeather>();

    protected override void Update()
    {
        bool night = hubWeather != null && hubWeather.AmbientVol == 1f;
        if (night && !playing)
        {
            foreach (var fx in fXRef)
                fx?.Play();
            playing = true;
        }
        else if (!night && playing)
        {
            foreach (var fx in fXRef)
                fx?.Stop();
            playing = false;
        }
        // Lights are checked every frame rather than on the change alone, so one that starts in
        // the wrong state is corrected too.
        foreach (var light in lampLights)
            if (light != null && light.ActiveSelf != night) light.SetActive(night);
    }
}
