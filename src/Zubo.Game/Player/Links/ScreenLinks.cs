using Zubo.Engine;

// What the ape needs from the level camera and the screens. They implement these; until they
// exist, tests use small fixtures and the ape simply goes without.
namespace Zubo.Game.Ape;

/// <summary>The level camera's follow configurations, one per kind of movement.</summary>
public enum CameraConfig
{
    Default = 0,
    Surf = 1,
    Swing = 2,
    Tube = 3,
    Boar = 4,
}

/// <summary>The camera of a level scene.</summary>
public interface ILevelCamera
{
    Transform Transform { get; }
    bool ShouldCameraFollow { get; set; }
    bool ShouldCameraLookAhead { get; set; }
    void SetCameraConfig(CameraConfig config);
    void SetTarget(Transform target);
    void Shake(float multiplier);

    /// <summary>The target lies in the part of the screen that counts as in view.</summary>
    bool TargetInView(Transform target);
    bool CurrentTargetInView { get; }
}

/// <summary>The HUD's banana counter.</summary>
public interface IPickupHud
{
    /// <summary>Bananas fly from <paramref name="from"/> into the counter.</summary>
    void PickupItem(Transform from, int amount);
}

/// <summary>The popup shown when a life is lost.</summary>
public interface ILostLifePopup
{
    bool IsVisible { get; }

    /// <summary>Its show or hide animation runs.</summary>
    bool IsPlaying { get; }
    void Show(bool instant);
    void Hide(bool instant);
}

/// <summary>The dialog shown when no life is left.</summary>
public interface IGameOverDialog
{
    void Show(bool instant);
}
